using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Breadcrumb.Desktop.Input;

/// <summary>
/// Counts primary-button presses as the window system delivers them. raylib keeps only each
/// button's state, so a press and its release that arrive in the same poll of events (a quick
/// touchpad tap, a click sent by a tool) leave no trace in it. Its window layer calls back once per
/// button event, in order: this puts a callback of ours in front of raylib's, counts the presses
/// and hands every event on, so raylib sees exactly what it saw before.
/// The window layer's functions are not exported by raylib's library; on Linux its full symbol
/// table names them. Where they cannot be found (another platform, a stripped library), or the
/// callback taken out is not raylib's own, nothing is changed and presses are read from the
/// button's state as before.
/// </summary>
internal sealed class MouseButtonEvents
{
    private const string SetCallback = "glfwSetMouseButtonCallback";
    private const string RaylibCallback = "MouseButtonCallback";
    private const string Exported = "InitWindow";
    private const int Press = 1;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ButtonCallback(nint window, int button, int action, int mods);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate nint SetButtonCallback(nint window, nint callback);

    // Held for the window's life: the window layer keeps only the raw pointer to it.
    private readonly ButtonCallback callback;
    private readonly nint raylibCallback;
    private readonly ButtonCallback forward;
    private int presses;
    private Vector2 firstAt;

    private MouseButtonEvents(nint window, SetButtonCallback set, nint raylibCallback)
    {
        this.raylibCallback = raylibCallback;
        forward = Marshal.GetDelegateForFunctionPointer<ButtonCallback>(raylibCallback);
        callback = OnButton;
        nint previous = set(window, Marshal.GetFunctionPointerForDelegate(callback));
        Installed = previous == raylibCallback;
        if (!Installed)
        {
            set(window, previous); // someone else's callback: leave it as it was
        }
    }

    private bool Installed { get; }

    /// <summary>Hooks the open window's button events; null where that cannot be done soundly (presses are then read from the state).</summary>
    public static MouseButtonEvents? TryInstall()
    {
        if (!OperatingSystem.IsLinux() || !IsWindowReady()
            || !NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out nint library)
            || !NativeLibrary.TryGetExport(library, Exported, out nint exported)
            || LibraryPath(exported) is not { } path)
        {
            return null;
        }
        Dictionary<string, ulong> symbols;
        try
        {
            symbols = ElfSymbols.Find(File.ReadAllBytes(path), [SetCallback, RaylibCallback, Exported]);
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
        if (symbols.Count != 3)
        {
            return null;
        }
        nint loadedAt = exported - (nint)symbols[Exported];
        var set = Marshal.GetDelegateForFunctionPointer<SetButtonCallback>(loadedAt + (nint)symbols[SetCallback]);
        unsafe
        {
            var events = new MouseButtonEvents((nint)GetWindowHandle(), set, loadedAt + (nint)symbols[RaylibCallback]);
            return events.Installed ? events : null;
        }
    }

    /// <summary>The presses since the last call, and where the first of them was.</summary>
    public int TakePresses(out Vector2 firstPosition)
    {
        int n = presses;
        firstPosition = firstAt;
        presses = 0;
        return n;
    }

    private void OnButton(nint window, int button, int action, int mods)
    {
        forward(window, button, action, mods);
        if (button == (int)MouseButton.Left && action == Press)
        {
            if (presses == 0)
            {
                firstAt = GetMousePosition();
            }
            presses++;
        }
    }

    /// <summary>The file the loaded library at <paramref name="address"/> came from, as the process's memory map names it.</summary>
    private static string? LibraryPath(nint address)
    {
        const string Maps = "/proc/self/maps";
        if (!File.Exists(Maps))
        {
            return null;
        }
        ulong at = (ulong)address;
        foreach (string line in File.ReadLines(Maps))
        {
            // "start-end perms offset dev inode   path"
            string[] parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            string[] range = parts[0].Split('-');
            if (parts.Length == 6 && range.Length == 2
                && ulong.TryParse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong start)
                && ulong.TryParse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong end)
                && at >= start && at < end)
            {
                return parts[5].Trim() is { Length: > 0 } path && path.StartsWith('/') ? path : null;
            }
        }
        return null;
    }
}
