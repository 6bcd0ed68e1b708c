using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Mirrowisp.Platform.RaylibBackend;

/// <summary>
/// Keeps the search for a sound device quiet: on a machine without one, ALSA prints some thirty lines while the
/// sound layer tries each of its outputs, and the window layer adds its own warning. The audio device says once
/// that the game runs silently instead.
/// </summary>
internal static class QuietAudioStart
{
    /// <summary>Runs <paramref name="start"/> with ALSA's error printer and the window layer's log both silenced.</summary>
    public static void Run(Action start)
    {
        bool alsaQuiet = SetAlsaErrorPrinter(quiet: true);
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try { start(); }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (alsaQuiet) SetAlsaErrorPrinter(quiet: false);
        }
    }

    private static unsafe bool SetAlsaErrorPrinter(bool quiet)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            // A null handler brings back ALSA's own printer. ALSA answers 0 when the handler is in place.
            return snd_lib_error_set_handler(quiet ? (nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&IgnoreAlsaError : 0) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;   // no ALSA on this system: nothing prints through it either
        }
    }

    // ALSA's handler takes a printf format and its arguments; a handler that reads none of them may ignore the rest.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void IgnoreAlsaError(nint file, int line, nint function, int error, nint format) { }

    [DllImport("libasound.so.2", CallingConvention = CallingConvention.Cdecl)]
    private static extern int snd_lib_error_set_handler(nint handler);
}
