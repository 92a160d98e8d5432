namespace OneGun.Tests;

/// <summary>Runs the application in this process with captured output.</summary>
internal static class Cli
{
    public static (int Code, string Stdout, string Stderr) Run(string[] args, Action<OneGun.Engine.Scene>? build = null)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(args, stdout, stderr, build);
        return (code, stdout.ToString(), stderr.ToString());
    }
}
