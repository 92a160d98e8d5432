using OneGun.Engine;
using OneGun.Game;
using OneGun.Hosting;

namespace OneGun.Audio;

/// <summary>
/// <c>--export-sounds DIR</c>: renders the bank and the music loops and writes each as a mono 16-bit
/// WAV file named after the sound (<c>shot.pistol.wav</c>), so a person can listen to them.
/// </summary>
internal static class SoundExport
{
    public static int Run(string folder, TextWriter stdout, TextWriter stderr)
    {
        if (!ExportFolder.TryMake(folder, "the sounds", stderr, out string dir)) return Program.ExitUsage;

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
