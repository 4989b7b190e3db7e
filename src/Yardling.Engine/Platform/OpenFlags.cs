using System.Runtime.InteropServices;

namespace Yardling.Engine.Platform;

/// <summary>
/// The C library's flags of open, whose values differ by system and, on Linux, by architecture.
/// </summary>
internal sealed record OpenFlags(int ReadOnly, int WriteOnly, int NotWaiting, int NoFollow, int ClosedOnExec)
{
    /// <summary>The flags of the system the program runs on; throws a <see cref="PlatformFileException"/> on a system whose flags are not known here.</summary>
    public static OpenFlags OfThisSystem()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsAndroid())
        {
            // The kernel's generic values, but for O_NOFOLLOW, which Arm and Power keep at a value of their own.
            var noFollow = RuntimeInformation.ProcessArchitecture switch
            {
                Architecture.X64 or Architecture.X86 or Architecture.RiscV64 or Architecture.S390x or Architecture.LoongArch64 => 0x20000,
                Architecture.Arm or Architecture.Armv6 or Architecture.Arm64 or Architecture.Ppc64le => 0x8000,
                var other => throw new PlatformFileException($"the open flags of Linux on {other} are not known to the engine"),
            };
            return new OpenFlags(0, 1, 0x800, noFollow, 0x80000);
        }

        if (OperatingSystem.IsMacOS() || OperatingSystem.IsIOS() || OperatingSystem.IsTvOS() || OperatingSystem.IsMacCatalyst() || OperatingSystem.IsWatchOS())
        {
            return new OpenFlags(0, 1, 0x4, 0x100, 0x1000000);
        }

        if (OperatingSystem.IsFreeBSD())
        {
            return new OpenFlags(0, 1, 0x4, 0x100, 0x100000);
        }

        throw new PlatformFileException($"the open flags of {RuntimeInformation.OSDescription} are not known to the engine");
    }
}
