using System.Runtime.InteropServices;

namespace OneGun.Hosting;

/// <summary>
/// On X11, the left button's presses and releases one by one, from a second connection to the
/// display (XInput 2 raw events). raylib keeps only whether the button is down as of its last event
/// poll, so a quick click or a trackpad tap, whose press and release arrive together, leaves it no
/// trace; these events keep both. Absent (null) where there is no X11 display or no XInput 2.
/// </summary>
/// <remarks>
/// Raw events carry no position, and raylib's pointer is only as new as its own last poll of its own
/// connection: a move and the click after it can reach this connection first (a loaded machine, a
/// busy X server), and the click would land where the pointer was before the move. So every change
/// asks the server where the pointer is in the game's window at that moment, and whether the window
/// is the one under it.
/// </remarks>
internal sealed unsafe class X11Buttons : IDisposable
{
    private const int GenericEvent = 35, XIAllMasterDevices = 1, XIRawButtonPress = 15, XIRawButtonRelease = 16;
    private const int IsViewable = 2, AnyPropertyType = 0;

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int type;
        public nuint serial;
        public int send_event;
        public nint display;
        public int extension;
        public int evtype;
        public uint cookie;
        public nint data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public nint display;
        public int extension;
        public int evtype;
        public nuint time;
        public int deviceid;
        public int sourceid;
        public int detail;
        public int flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XWindowAttributes
    {
        public int x, y, width, height, border_width, depth;
        public nint visual;
        public nuint root;
        public int @class, bit_gravity, win_gravity, backing_store;
        public nuint backing_planes, backing_pixel;
        public int save_under;
        public nuint colormap;
        public int map_installed, map_state;
        public nint all_event_masks, your_event_mask, do_not_propagate_mask;
        public int override_redirect;
        public nint screen;
    }

    private readonly nint x11, xi, display;
    private readonly nuint root;
    private nuint window;
    private int searches;
    private const int MaxSearches = 3;
    private readonly int opcode;
    private readonly delegate* unmanaged<nint, int> pending;
    private readonly delegate* unmanaged<nint, void*, int> nextEvent;
    private readonly delegate* unmanaged<nint, XGenericEventCookie*, int> getEventData;
    private readonly delegate* unmanaged<nint, XGenericEventCookie*, void> freeEventData;
    private readonly delegate* unmanaged<nint, int> closeDisplay;
    private readonly delegate* unmanaged<nint, nuint, nuint*, nuint*, int*, int*, int*, int*, uint*, int> queryPointer;
    private readonly delegate* unmanaged<nint, nuint, nuint*, nuint*, nuint**, uint*, int> queryTree;
    private readonly delegate* unmanaged<nint, nuint, XWindowAttributes*, int> getWindowAttributes;
    private readonly delegate* unmanaged<nint, nuint, nuint, nint, nint, int, nuint, nuint*, int*, nuint*, nuint*, byte**, int> getWindowProperty;
    private readonly delegate* unmanaged<void*, int> free;
    private readonly delegate* unmanaged<delegate* unmanaged<nint, nint, int>, nint> setErrorHandler;
    private readonly delegate* unmanaged<nint, int, int> sync;
    private readonly nuint pidAtom;

    private X11Buttons(nint x11, nint xi, nint display, int opcode, nuint root)
    {
        this.x11 = x11;
        this.xi = xi;
        this.display = display;
        this.opcode = opcode;
        this.root = root;
        queryPointer = (delegate* unmanaged<nint, nuint, nuint*, nuint*, int*, int*, int*, int*, uint*, int>)NativeLibrary.GetExport(x11, "XQueryPointer");
        queryTree = (delegate* unmanaged<nint, nuint, nuint*, nuint*, nuint**, uint*, int>)NativeLibrary.GetExport(x11, "XQueryTree");
        getWindowAttributes = (delegate* unmanaged<nint, nuint, XWindowAttributes*, int>)NativeLibrary.GetExport(x11, "XGetWindowAttributes");
        getWindowProperty = (delegate* unmanaged<nint, nuint, nuint, nint, nint, int, nuint, nuint*, int*, nuint*, nuint*, byte**, int>)NativeLibrary.GetExport(x11, "XGetWindowProperty");
        free = (delegate* unmanaged<void*, int>)NativeLibrary.GetExport(x11, "XFree");
        setErrorHandler = (delegate* unmanaged<delegate* unmanaged<nint, nint, int>, nint>)NativeLibrary.GetExport(x11, "XSetErrorHandler");
        sync = (delegate* unmanaged<nint, int, int>)NativeLibrary.GetExport(x11, "XSync");
        var internAtom = (delegate* unmanaged<nint, byte*, int, nuint>)NativeLibrary.GetExport(x11, "XInternAtom");
        fixed (byte* name = "_NET_WM_PID\0"u8) pidAtom = internAtom(display, name, 0);
        pending = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XPending");
        nextEvent = (delegate* unmanaged<nint, void*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        getEventData = (delegate* unmanaged<nint, XGenericEventCookie*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        freeEventData = (delegate* unmanaged<nint, XGenericEventCookie*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        closeDisplay = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
    }

    /// <summary>Connects to the display raylib uses; null when that is not X11 with XInput 2.</summary>
    public static X11Buttons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        if (!NativeLibrary.TryLoad("libXi.so.6", out var xi)) { NativeLibrary.Free(x11); return null; }
        nint display = 0;
        try
        {
            var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var queryExtension = (delegate* unmanaged<nint, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
            var root = (delegate* unmanaged<nint, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
            var flush = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XFlush");
            var queryVersion = (delegate* unmanaged<nint, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
            var select = (delegate* unmanaged<nint, nuint, XIEventMask*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");

            display = open(0);
            if (display == 0) throw new InvalidOperationException();
            int opcode, firstEvent, firstError;
            byte* name = stackalloc byte[] { (byte)'X', (byte)'I', (byte)'n', (byte)'p', (byte)'u', (byte)'t', (byte)'E', (byte)'x', (byte)'t', (byte)'e', (byte)'n', (byte)'s', (byte)'i', (byte)'o', (byte)'n', 0 };
            if (queryExtension(display, name, &opcode, &firstEvent, &firstError) == 0) throw new InvalidOperationException();
            int major = 2, minor = 2;
            if (queryVersion(display, &major, &minor) != 0 || major < 2) throw new InvalidOperationException();

            byte* bits = stackalloc byte[4];
            for (int i = 0; i < 4; i++) bits[i] = 0;
            bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
            if (select(display, root(display), &mask, 1) != 0) throw new InvalidOperationException();
            flush(display);
            return new X11Buttons(x11, xi, display, opcode, root(display));
        }
        catch (Exception e) when (e is InvalidOperationException or EntryPointNotFoundException)
        {
            if (display != 0) ((delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay"))(display);
            NativeLibrary.Free(xi);
            NativeLibrary.Free(x11);
            return null;
        }
    }

    /// <summary>Hands every left-button change read since the last call to <paramref name="onChange"/>
    /// (true: pressed, false: released), in order, with where the pointer is in the game's window.</summary>
    public void Drain(Action<bool, PointerPlace> onChange)
    {
        long* ev = stackalloc long[24]; // an XEvent
        while (pending(display) > 0)
        {
            nextEvent(display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->type != GenericEvent || cookie->extension != opcode) continue;
            if (getEventData(display, cookie) == 0) continue;
            bool? change = null;
            try
            {
                if (cookie->evtype is XIRawButtonPress or XIRawButtonRelease && cookie->data != 0)
                {
                    var raw = (XIRawEvent*)cookie->data;
                    if (raw->detail == 1) change = cookie->evtype == XIRawButtonPress;
                }
            }
            finally
            {
                freeEventData(display, cookie);
            }
            if (change is { } pressed) onChange(pressed, Place());
        }
    }

    /// <summary>Where the pointer is now in the game's window (pixels from its top left), and whether
    /// that window is the one under it; unknown when the window cannot be found.</summary>
    private PointerPlace Place()
    {
        var old = setErrorHandler(&IgnoreError);
        try
        {
            // Found once it is up (a press may come before the window is mapped); after a few
            // fruitless searches, raylib's own pointer has to do.
            if (window == 0 && searches < MaxSearches)
            {
                searches++;
                window = FindOwnWindow(root, 0);
            }
            if (window == 0) return default;
            XWindowAttributes attributes;
            if (getWindowAttributes(display, window, &attributes) == 0)
            {
                window = 0; // gone: looked for again at the next change
                return default;
            }
            nuint rootWindow, child;
            int rootX, rootY, x, y;
            uint mask;
            // false: the pointer is on another screen of the display
            if (queryPointer(display, window, &rootWindow, &child, &rootX, &rootY, &x, &y, &mask) == 0)
                return new PointerPlace(true, 0, 0, attributes.width, attributes.height, false, false);
            bool over = x >= 0 && y >= 0 && x < attributes.width && y < attributes.height;
            return new PointerPlace(true, x, y, attributes.width, attributes.height, over, over && OnTop());
        }
        finally
        {
            sync(display, 0);
            setErrorHandler((delegate* unmanaged<nint, nint, int>)old);
        }
    }

    /// <summary>Whether the top-level window under the pointer holds the game's window.</summary>
    private bool OnTop()
    {
        nuint r, under;
        int rx, ry, x, y;
        uint mask;
        if (queryPointer(display, root, &r, &under, &rx, &ry, &x, &y, &mask) == 0 || under == 0) return false;
        // The game's window or one of its ancestors (a window manager's frame) is the one under the pointer.
        for (nuint w = window; w != 0 && w != root;)
        {
            if (w == under) return true;
            nuint treeRoot, parent;
            nuint* children;
            uint count;
            if (queryTree(display, w, &treeRoot, &parent, &children, &count) == 0) return false;
            if (children != null) free(children);
            w = parent;
        }
        return false;
    }

    /// <summary>The viewable window below <paramref name="parent"/> that this process put up (its
    /// _NET_WM_PID), or 0.</summary>
    private nuint FindOwnWindow(nuint parent, int depth)
    {
        nuint treeRoot, up;
        nuint* children;
        uint count;
        if (depth > 8 || queryTree(display, parent, &treeRoot, &up, &children, &count) == 0) return 0;
        nuint found = 0;
        try
        {
            for (uint i = 0; i < count && found == 0; i++)
            {
                nuint w = children[i];
                XWindowAttributes attributes;
                if (getWindowAttributes(display, w, &attributes) == 0 || attributes.map_state != IsViewable) continue;
                if (OwnedHere(w)) found = w;
                else found = FindOwnWindow(w, depth + 1);
            }
        }
        finally
        {
            if (children != null) free(children);
        }
        return found;
    }

    private bool OwnedHere(nuint w)
    {
        nuint type, items, after;
        int format;
        byte* data = null;
        if (getWindowProperty(display, w, pidAtom, 0, 1, 0, AnyPropertyType, &type, &format, &items, &after, &data) != 0) return false;
        try
        {
            return data != null && format == 32 && items == 1 && *(long*)data == Environment.ProcessId;
        }
        finally
        {
            if (data != null) free(data);
        }
    }

    // A window that goes away between two questions is an X error; Xlib's own handler would end the game.
    [UnmanagedCallersOnly]
    private static int IgnoreError(nint display, nint error) => 0;

    public void Dispose()
    {
        closeDisplay(display);
        NativeLibrary.Free(xi);
        NativeLibrary.Free(x11);
    }
}

/// <summary>Where the pointer is in the game's window at a button change: <see cref="Known"/> false when
/// the window could not be found; (X, Y) in the window's pixels from its top left, the window being
/// Width by Height of them; <see cref="Over"/> when that is inside the window, <see cref="OnTop"/> when
/// also no other window covers it there.</summary>
internal readonly record struct PointerPlace(bool Known, int X, int Y, int Width, int Height, bool Over, bool OnTop);
