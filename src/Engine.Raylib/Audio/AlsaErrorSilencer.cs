using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ostravel.Engine.Raylib;

/// <summary>
/// Keeps the ALSA library quiet while the sound card is looked for: without a card it writes a dozen lines
/// of its own to standard error, where one line of ours says all there is to say.
/// </summary>
internal static unsafe class AlsaErrorSilencer
{
    /// <summary>Silences ALSA's error lines until the returned scope ends; where there is no ALSA, does nothing.</summary>
    public static Scope Silence()
    {
        if (!OperatingSystem.IsLinux()
            || !NativeLibrary.TryLoad("libasound.so.2", out var library)
            || !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export))
            return default;
        var setHandler = (delegate* unmanaged[Cdecl]<nint, int>)export;
        setHandler((nint)(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>)&Ignore);
        return new Scope(setHandler);
    }

    // ALSA's handler also takes the format's arguments; ignoring the message, it never reads them.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format) { }

    public readonly struct Scope : IDisposable
    {
        private readonly delegate* unmanaged[Cdecl]<nint, int> setHandler;

        internal Scope(delegate* unmanaged[Cdecl]<nint, int> setHandler) => this.setHandler = setHandler;

        /// <summary>Gives ALSA its own handler back.</summary>
        public void Dispose()
        {
            if (setHandler != null)
                setHandler(0);
        }
    }
}
