using System.Runtime.InteropServices;
using System.Text;

namespace OneGun.Hosting;

/// <summary>
/// The packaged Windows program is a window program, so Explorer opens no console window beside
/// the game. Started from a console (cmd, PowerShell) it writes there as usual; with its output
/// redirected it writes to the redirection. Started from Explorer or a shortcut, with no console at
/// all, what it would have said on standard error goes to <c>errors.log</c> in the per-user data
/// folder (the temporary folder where there is none; the last run's only), and a run that fails
/// shows its last line in a message box.
/// Everywhere else this only calls the program.
/// </summary>
internal static partial class WindowsConsole
{
    public const string LogFile = "errors.log";

    public static int Run(IReadOnlyList<string> args, Func<IReadOnlyList<string>, TextWriter, TextWriter, int> run)
    {
        if (!OperatingSystem.IsWindows() || HasOutput()) return run(args, Console.Out, Console.Error);

        using var log = new LazyFileWriter(Path.Combine(DataFolder.DefaultPath() ?? Path.GetTempPath(), LogFile));
        Console.SetError(log);
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            log.WriteLine($"OneGun: {e.ExceptionObject}");
            log.Flush();
            Tell(log);
        };
        int code = run(args, TextWriter.Null, log);
        log.Flush();
        if (code != Program.ExitOk) Tell(log);
        return code;
    }

    private static void Tell(LazyFileWriter log)
    {
        if (log.LastLine is null) return;
        MessageBox(0, $"{log.LastLine}\n\nThe whole message is in {log.Path}", "OneGun", MbOk | MbIconError);
    }

    /// <summary>Whether standard error already goes somewhere (a redirection), or can be made to
    /// by joining the console of the process that started this one.</summary>
    private static bool HasOutput()
    {
        nint err = GetStdHandle(StdErrorHandle);
        if (err != 0 && err != -1) return true;
        return AttachConsole(AttachParentProcess);
    }

    private const int StdErrorHandle = -12;
    private const int AttachParentProcess = -1;
    private const uint MbOk = 0x0, MbIconError = 0x10;

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("user32.dll", EntryPoint = "MessageBoxW", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBox(nint window, string text, string caption, uint type);

    /// <summary>A text file made on the first write only, so a run without errors leaves none.</summary>
    private sealed class LazyFileWriter(string path) : TextWriter
    {
        private StreamWriter? file;
        private readonly StringBuilder line = new();

        public string Path { get; } = path;
        public string? LastLine { get; private set; }
        public override Encoding Encoding => Encoding.UTF8;

        public override void Write(char value)
        {
            if (file is null)
            {
                try
                {
                    Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
                    file = new StreamWriter(Path, append: false, Encoding.UTF8) { AutoFlush = true };
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    file = StreamWriter.Null;
                }
            }
            file.Write(value);
            if (value == '\n')
            {
                var text = line.ToString().TrimEnd('\r');
                if (text.Length > 0) LastLine = text;
                line.Clear();
            }
            else line.Append(value);
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing) file?.Dispose();
            base.Dispose(disposing);
        }
    }
}
