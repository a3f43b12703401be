using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Roadstorm.Desktop.Audio;

/// <summary>
/// Keeps ALSA's own error lines off the terminal: with no sound card it prints dozens while the
/// sound library tries each device, and the game says what happened in one line of its own.
/// The handler is the library's, so it holds for the sound library's copy too (one library per process).
/// </summary>
public static unsafe class AlsaMessages
{
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        // The library stays loaded: the handler must outlive every later call into it.
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler)(&Ignore);
    }

    // ALSA calls it with more arguments (the format's values); a handler that reads none may leave them.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format) { }
}
