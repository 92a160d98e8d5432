using System.Reflection;
using System.Reflection.PortableExecutable;
using System.Runtime.InteropServices;

namespace OneGun.Tests;

public class PrecompiledBuildTests
{
    /// <summary>A Release build on a desktop machine ships the game as native code beside its IL (a
    /// plain IL build starts and warms up at about twice the cost): fails when the build step quietly
    /// stops precompiling, for instance when its compiler pack is no longer restored.</summary>
    [ReleaseDesktopFact]
    public void The_release_build_of_the_game_is_precompiled_and_keeps_its_il()
    {
        using var pe = new PEReader(File.OpenRead(AppProcess.App));
        Assert.True(pe.PEHeaders.CorHeader!.ManagedNativeHeaderDirectory.Size > 0, $"{AppProcess.App} holds IL only");
        // the IL stays, for a runtime or a processor that cannot use the native code
        Assert.True(pe.HasMetadata);
        Assert.NotEmpty(typeof(Program).GetMethod(nameof(Program.Main))!.GetMethodBody()!.GetILAsByteArray()!);
    }

    private sealed class ReleaseDesktopFactAttribute : FactAttribute
    {
        public ReleaseDesktopFactAttribute()
        {
            var config = typeof(Program).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration;
            bool desktop = RuntimeInformation.OSArchitecture is Architecture.X64 or Architecture.Arm64
                           && (OperatingSystem.IsLinux() || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS());
            if (config != "Release" || !desktop) Skip = "only a Release build on a desktop machine is precompiled";
        }
    }
}
