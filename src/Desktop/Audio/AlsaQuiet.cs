using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Glowline.Desktop.Audio;

/// <summary>
/// ALSA prints a few dozen lines to stderr while it looks for a sound card on a machine that has
/// none. The sound layer loads the same libasound, so giving it a handler that drops those lines
/// leaves our own single "no audio device" line as the whole story. Does nothing off Linux or
/// where ALSA is not installed.
/// </summary>
internal static unsafe class AlsaQuiet
{
    public static void Apply()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        // The library stays loaded: the sound layer's own load of it shares this handle and handler.
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler)(&Ignore);
    }

    // ALSA's handler takes a printf format and variable arguments; this one reads none of them.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(nint file, int line, nint function, int error, nint format) { }
}
