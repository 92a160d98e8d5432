using OneGun.Engine;
using OneGun.Game;

namespace OneGun.Audio;

/// <summary>
/// <c>--export-sounds DIR</c>: renders the bank and the music loops and writes each as a mono 16-bit
/// WAV file named after the sound (<c>shot.pistol.wav</c>), so a person can listen to them.
/// </summary>
internal static class SoundExport
{
    public static int Run(string folder, TextWriter stdout, TextWriter stderr)
    {
        string dir;
        try
        {
            dir = Path.GetFullPath(folder);
            if (File.Exists(dir))
            {
                stderr.WriteLine($"OneGun: cannot export the sounds to {dir}: it is a file");
                return Program.ExitUsage;
            }
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"OneGun: cannot export the sounds to {folder}: {DurableFile.OneLine(e.Message)}");
            return Program.ExitUsage;
        }

        int written = 0;
        try
        {
            foreach (var recipe in SoundDesign.Effects().Concat(SoundDesign.Music()))
            {
                var samples = Synth.Render(recipe);
                File.WriteAllBytes(Path.Combine(dir, recipe.Name + ".wav"), Wav.Encode(samples, Synth.SampleRate));
                written++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"OneGun: cannot export the sounds to {dir}: {DurableFile.OneLine(e.Message)}");
            return Program.ExitUsage;
        }
        stdout.WriteLine($"OneGun: wrote {written} sounds to {dir}");
        return Program.ExitOk;
    }
}
