namespace OneGun.Engine;

/// <summary>The actions whose key a player may choose.</summary>
public enum KeyAction { MoveUp, MoveDown, MoveLeft, MoveRight, Pause, Shop, Mute, Fullscreen }

/// <summary>
/// Which key does what, for the actions a player may remap: each action has one chosen key, stored
/// in the desktop settings by name (<c>keys.up</c>: <c>"W"</c>, …), and some keep a second, fixed one
/// beside it (the arrows for moving, Esc for the pause). A choice is refused when the key already
/// does something at the same time (two actions of one moment, or a fixed key); the shop's key shares
/// with a movement key, as S does by default, because the shop opens from the menu and moving is for
/// play. The table is read when the scene starts and changed only through <see cref="TryBind"/>, so
/// reading it in a frame costs nothing.
/// </summary>
public sealed class KeyBindings
{
    /// <summary>Every remappable action, in the order the controls page lists them.</summary>
    public static readonly IReadOnlyList<KeyAction> Actions =
        [KeyAction.MoveUp, KeyAction.MoveDown, KeyAction.MoveLeft, KeyAction.MoveRight, KeyAction.Pause, KeyAction.Shop, KeyAction.Mute, KeyAction.Fullscreen];

    /// <summary>The keys that are never chosen: they keep their own meaning (confirm, back, the debug and
    /// depth views, the controls page, the Alt of Alt+Enter, the arrows, the pad's buttons).</summary>
    public static readonly IReadOnlySet<Key> Fixed = new HashSet<Key>
    {
        Key.Space, Key.Enter, Key.Escape, Key.F1, Key.F2, Key.F3, Key.Slash, Key.LeftAlt, Key.RightAlt,
        Key.Up, Key.Down, Key.Left, Key.Right, Key.PadA, Key.PadB, Key.PadStart,
    };

    private readonly IDesktopSettings settings;
    private readonly Key[] bound = new Key[Actions.Count];

    public KeyBindings(IDesktopSettings settings)
    {
        this.settings = settings;
        Reload();
    }

    /// <summary>The desktop-settings key of an action's binding.</summary>
    public static string SettingKey(KeyAction a) => a switch
    {
        KeyAction.MoveUp => "keys.up",
        KeyAction.MoveDown => "keys.down",
        KeyAction.MoveLeft => "keys.left",
        KeyAction.MoveRight => "keys.right",
        KeyAction.Pause => "keys.pause",
        KeyAction.Shop => "keys.shop",
        KeyAction.Mute => "keys.mute",
        _ => "keys.fullscreen",
    };

    public static Key Default(KeyAction a) => a switch
    {
        KeyAction.MoveUp => Key.W,
        KeyAction.MoveDown => Key.S,
        KeyAction.MoveLeft => Key.A,
        KeyAction.MoveRight => Key.D,
        KeyAction.Pause => Key.P,
        KeyAction.Shop => Key.S,
        KeyAction.Mute => Key.M,
        _ => Key.F11,
    };

    /// <summary>The fixed second key of an action, if it has one.</summary>
    public static Key? Second(KeyAction a) => a switch
    {
        KeyAction.MoveUp => Key.Up,
        KeyAction.MoveDown => Key.Down,
        KeyAction.MoveLeft => Key.Left,
        KeyAction.MoveRight => Key.Right,
        KeyAction.Pause => Key.Escape,
        _ => null,
    };

    /// <summary>Whether two actions can be wanted at the same moment (so they may not share a key).</summary>
    public static bool SameMoment(KeyAction a, KeyAction b)
    {
        static bool Moving(KeyAction x) => x <= KeyAction.MoveRight;
        if (a == b) return true;
        if ((a == KeyAction.Shop && Moving(b)) || (b == KeyAction.Shop && Moving(a))) return false;
        return true;
    }

    /// <summary>The key as the page and the settings file name it ("W", "F11", "TAB", "7").</summary>
    public static string Name(Key k) => k switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (k - Key.Digit0))).ToString(),
        _ => k.ToString().ToUpperInvariant(),
    };

    /// <summary>A key by the name <see cref="Name"/> gives it (any case); null when it is no key's.</summary>
    public static Key? Parse(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        var n = name.Trim();
        if (n.Length == 1 && n[0] is >= '0' and <= '9') return Key.Digit0 + (n[0] - '0');
        foreach (var k in Enum.GetValues<Key>())
            if (k < Key.Digit0 || k > Key.Digit9)
                if (string.Equals(k.ToString(), n, StringComparison.OrdinalIgnoreCase)) return k;
        return null;
    }

    /// <summary>The chosen key of an action.</summary>
    public Key this[KeyAction a] => bound[(int)a];

    /// <summary>While set (the controls page waits for a key), no action answers to its keys.</summary>
    public bool Capturing { get; set; }

    public bool IsDown(Keyboard keys, KeyAction a) => !Capturing && (keys.IsDown(bound[(int)a]) || (Second(a) is { } s && keys.IsDown(s)));

    public bool WasPressed(Keyboard keys, KeyAction a) => !Capturing && (keys.WasPressed(bound[(int)a]) || (Second(a) is { } s && keys.WasPressed(s)));

    /// <summary>Reads every binding from the settings: a missing, unknown or fixed one reads as its default;
    /// a set of them that clashes (a hand-edited file) reads as the defaults all together.</summary>
    public void Reload()
    {
        foreach (var a in Actions)
        {
            var k = Parse(settings.GetText(SettingKey(a)));
            bound[(int)a] = k is { } key && !Fixed.Contains(key) ? key : Default(a);
        }
        foreach (var a in Actions)
            if (Clash(a, bound[(int)a]) is not null)
            {
                foreach (var d in Actions) bound[(int)d] = Default(d);
                return;
            }
    }

    /// <summary>What already uses <paramref name="key"/> at the moments <paramref name="a"/> is wanted, or
    /// null when the key is free for it.</summary>
    public string? Clash(KeyAction a, Key key)
    {
        if (Fixed.Contains(key)) return $"{Name(key)} IS KEPT FOR ITS OWN USE";
        foreach (var other in Actions)
            if (other != a && bound[(int)other] == key && SameMoment(a, other)) return $"{Name(key)} IS ALREADY {Title(other)}";
        return null;
    }

    /// <summary>Gives <paramref name="a"/> the key <paramref name="key"/> and stores it, unless it clashes:
    /// then nothing changes and <paramref name="refusal"/> says why in one line.</summary>
    public bool TryBind(KeyAction a, Key key, out string? refusal)
    {
        refusal = Clash(a, key);
        if (refusal is not null) return false;
        bound[(int)a] = key;
        settings.SetText(SettingKey(a), Name(key));
        return true;
    }

    /// <summary>The action's name as the controls page shows it.</summary>
    public static string Title(KeyAction a) => a switch
    {
        KeyAction.MoveUp => "MOVE UP",
        KeyAction.MoveDown => "MOVE DOWN",
        KeyAction.MoveLeft => "MOVE LEFT",
        KeyAction.MoveRight => "MOVE RIGHT",
        KeyAction.Pause => "PAUSE",
        KeyAction.Shop => "SHOP",
        KeyAction.Mute => "MUTE",
        _ => "FULLSCREEN",
    };

    /// <summary>The settings a recording keeps so that its keys mean the same in a replay: every binding, by name.</summary>
    public Dictionary<string, string> Snapshot() =>
        Actions.ToDictionary(SettingKey, a => Name(bound[(int)a]), StringComparer.Ordinal);
}
