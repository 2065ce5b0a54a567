using System.Runtime.InteropServices;

namespace Breadcrumb.Desktop.Audio;

/// <summary>
/// On a Linux machine with no sound card, ALSA's library writes a score of "cannot find card"
/// lines to the terminal while the sound device is looked for. The game says in one line of its
/// own that it runs silent, so ALSA's messages are turned off before the device is opened.
/// </summary>
internal static class AlsaMessages
{
    // ALSA calls it as printf would: (file, line, function, err, fmt, ...). It reads none of them.
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ErrorHandler(nint file, int line, nint function, int err, nint format);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetErrorHandler(nint handler);

    // ALSA keeps the raw pointer for the rest of the process.
    private static readonly ErrorHandler Ignore = (_, _, _, _, _) => { };
    private static bool silenced;

    /// <summary>Turns ALSA's own error messages off, once; nothing where ALSA is not installed.</summary>
    public static void Silence()
    {
        if (silenced || !OperatingSystem.IsLinux()
            || !NativeLibrary.TryLoad("libasound.so.2", out nint library)
            || !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out nint set))
        {
            return;
        }
        Marshal.GetDelegateForFunctionPointer<SetErrorHandler>(set)(Marshal.GetFunctionPointerForDelegate(Ignore));
        silenced = true;
    }
}
