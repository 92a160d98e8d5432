using Raylib_cs;
using OneGun.Hosting;

namespace OneGun.Rendering;

/// <summary>
/// The application's GLSL 330 shader files (the <c>shaders</c> folder beside the program, or the
/// folder named by the environment variable <c>ONEGUN_SHADERS</c> while working on them). A shader
/// that is missing or does not compile and link is reported in one line on standard error and
/// left out; whatever needs it is switched off, the game goes on.
/// </summary>
public sealed class ShaderFiles
{
    public const string EnvironmentVariable = "ONEGUN_SHADERS";

    private readonly TextWriter errors;
    private readonly List<string> loaded = new();
    private readonly List<string> failed = new();

    public ShaderFiles(TextWriter? errors = null, string? folder = null)
    {
        this.errors = errors ?? Console.Error;
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        Folder = folder ?? (string.IsNullOrWhiteSpace(env) ? Path.Combine(AppContext.BaseDirectory, "shaders") : env);
    }

    /// <summary>Every shader program the renderer loads, as (fragment, vertex or none).</summary>
    public static readonly IReadOnlyList<(string Fragment, string? Vertex)> All =
        [("scene.fs", "scene.vs"), ("bright.fs", null), ("blur.fs", null), ("glow.fs", null), ("composite.fs", null), ("depth.fs", null), ("text.fs", null)];

    public string Folder { get; }

    /// <summary>Names of the shaders that compiled and linked, in loading order.</summary>
    public IReadOnlyList<string> Loaded => loaded;

    /// <summary>Names of the shaders that did not.</summary>
    public IReadOnlyList<string> Failed => failed;

    /// <summary>Loads a program from <paramref name="fragment"/> (and <paramref name="vertex"/>, or raylib's
    /// default vertex stage). Null when it is missing or broken (one line on standard error).</summary>
    public Shader? Load(string fragment, string? vertex = null)
    {
        string name = vertex is null ? fragment : $"{vertex}+{fragment}";
        string fsPath = Path.Combine(Folder, fragment);
        string? vsPath = vertex is null ? null : Path.Combine(Folder, vertex);
        foreach (var p in new[] { vsPath, fsPath })
        {
            if (p is not null && !File.Exists(p))
            {
                Fail(name, $"the file {p} is missing");
                return null;
            }
        }
        return Compile(name, () => Raylib.LoadShader(vsPath, fsPath), quietly: false);
    }

    /// <summary>
    /// Loads <paramref name="fragment"/> (and <paramref name="vertex"/>, or raylib's default vertex stage)
    /// with a <c>#define</c> for each of <paramref name="defines"/> after its version line (a define may
    /// carry its value: "MODE 2"). Null when a file is missing or the program broken (one line on standard
    /// error, <paramref name="quietly"/> none).
    /// </summary>
    public Shader? LoadWith(string fragment, IReadOnlyList<string> defines, bool quietly = false, string? vertex = null)
    {
        string name = (vertex is null ? fragment : $"{vertex}+{fragment}") + (defines.Count == 0 ? "" : $"[{string.Join(",", defines)}]");
        string? fs = ReadWith(fragment, defines), vs = vertex is null ? null : ReadWith(vertex, []);
        if (fs is null || (vertex is not null && vs is null))
        {
            if (!quietly) Fail(name, $"the file {Path.Combine(Folder, fs is null ? fragment : vertex!)} is missing");
            return null;
        }
        return Compile(name, () => Raylib.LoadShaderFromMemory(vs, fs), quietly);
    }

    /// <summary>A shader file's text with the defines put after its version line; null when it cannot be read.</summary>
    private string? ReadWith(string file, IReadOnlyList<string> defines)
    {
        string code;
        try
        {
            code = File.ReadAllText(Path.Combine(Folder, file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (defines.Count == 0) return code;
        int eol = code.StartsWith("#version", StringComparison.Ordinal) ? code.IndexOf('\n') + 1 : 0;
        var prefix = string.Concat(defines.Select(d => $"#define {d}\n"));
        return eol > 0 ? code[..eol] + prefix + code[eol..] : prefix + code;
    }

    /// <summary>Runs raylib's loader with its log held back; the program, or null with one line (none when <paramref name="quietly"/>).</summary>
    private Shader? Compile(string name, Func<Shader> load, bool quietly)
    {
        Shader s;
        RaylibLog.Quiet = true;
        try
        {
            s = load();
        }
        finally
        {
            RaylibLog.Quiet = false;
        }
        if (!Raylib.IsShaderValid(s) || s.Id == Rlgl.GetShaderIdDefault())
        {
            if (!quietly) Fail(name, "it did not compile or link (run with --verbose for the driver's log)");
            return null;
        }
        loaded.Add(name);
        return s;
    }

    private void Fail(string name, string why)
    {
        failed.Add(name);
        errors.WriteLine($"OneGun: shader {name} switched off: {why}.");
    }
}
