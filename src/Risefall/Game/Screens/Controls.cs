using Risefall.Platform;

namespace Risefall.Game.Screens;

/// <summary>What the player can do with a key or a pad button. The values are stored: new ones go at the end.</summary>
public enum GameAction : byte
{
    Up,
    Down,
    Left,
    Right,
    Next,
    Confirm,
    Pause,
    Mute,
    BoosterOne,
    BoosterTwo,
    BoosterThree,
    Back,
}

/// <summary>
/// The key bindings and the gamepad's buttons. Each action has up to two keys, stored as ints
/// "Key&lt;Action&gt;0" and "...1" (the <see cref="Key"/> value; 0 no key), read at launch: a stored value that
/// is no key, or a key another action already has, reads as that action's default with one log line. The
/// pad's buttons are fixed. Rebinding refuses a key that another action has.
/// </summary>
public sealed class Controls : Behaviour
{
    public const int KeysPerAction = 2;

    public static Controls? instance;

    /// <summary>Keys the window keeps for itself (fullscreen, screenshot); no action may have them.</summary>
    public static readonly Key[] Reserved = [Key.F11, Key.F12];

    private static readonly GameAction[] All = Enum.GetValues<GameAction>();

    private readonly Key[,] keys = new Key[All.Length, KeysPerAction];

    public static IReadOnlyList<GameAction> Actions => All;

    [ResetStatics]
    internal static void ResetStatics() => instance = null;

    protected internal override void Awake()
    {
        instance = this;
        Load();
    }

    private static readonly Key[][] Defaults = All.Select(DefaultKeysOf).ToArray();
    private static readonly PadButton[][] Pad = All.Select(PadButtonsOf).ToArray();

    /// <summary>The keys an action has at first: the arrows with WASD beside them.</summary>
    public static IReadOnlyList<Key> DefaultKeys(GameAction action) => Defaults[(int)action];

    /// <summary>The pad's buttons for an action (not rebound).</summary>
    public static IReadOnlyList<PadButton> PadButtons(GameAction action) => Pad[(int)action];

    private static Key[] DefaultKeysOf(GameAction action) => action switch
    {
        GameAction.Up => [Key.Up, Key.W],
        GameAction.Down => [Key.Down, Key.S],
        GameAction.Left => [Key.Left, Key.A],
        GameAction.Right => [Key.Right, Key.D],
        GameAction.Next => [Key.Tab],
        GameAction.Confirm => [Key.Enter],
        GameAction.Pause => [Key.P, Key.Space],
        GameAction.Mute => [Key.M],
        GameAction.BoosterOne => [Key.D1],
        GameAction.BoosterTwo => [Key.D2],
        GameAction.BoosterThree => [Key.D3],
        _ => [Key.Escape],
    };

    private static PadButton[] PadButtonsOf(GameAction action) => action switch
    {
        GameAction.Up => [PadButton.DPadUp, PadButton.StickUp],
        GameAction.Down => [PadButton.DPadDown, PadButton.StickDown],
        GameAction.Left => [PadButton.DPadLeft, PadButton.StickLeft],
        GameAction.Right => [PadButton.DPadRight, PadButton.StickRight],
        GameAction.Next => [PadButton.Y],
        GameAction.Confirm => [PadButton.A],
        GameAction.Pause => [PadButton.Start],
        GameAction.Mute => [PadButton.Back],
        GameAction.BoosterOne => [PadButton.LeftShoulder],
        GameAction.BoosterTwo => [PadButton.RightShoulder],
        GameAction.BoosterThree => [PadButton.X],
        _ => [PadButton.B],
    };

    public static string ActionName(GameAction action) => SettingsTexts.ActionName(action);

    public static string StoredKey(GameAction action, int slot) => $"Key{action}{slot}";

    /// <summary>The action's keys, the first one first; unbound slots left out.</summary>
    public IReadOnlyList<Key> KeysOf(GameAction action)
    {
        var list = new List<Key>(KeysPerAction);
        for (var s = 0; s < KeysPerAction; s++)
        {
            if (keys[(int)action, s] != Key.None)
            {
                list.Add(keys[(int)action, s]);
            }
        }
        return list;
    }

    /// <summary>The action that has the key, if any.</summary>
    public GameAction? ActionOf(Key key)
    {
        for (var a = 0; a < All.Length; a++)
        {
            for (var s = 0; s < KeysPerAction; s++)
            {
                if (keys[a, s] == key)
                {
                    return All[a];
                }
            }
        }
        return null;
    }

    /// <summary>Whether one of the action's keys or pad buttons went down this frame.</summary>
    public bool Pressed(GameAction action)
    {
        var input = Engine.Input;
        if (!input.AnyKeyPressed)
        {
            return false;
        }
        for (var s = 0; s < KeysPerAction; s++)
        {
            var key = keys[(int)action, s];
            if (key != Key.None && input.KeyPressed(key))
            {
                return true;
            }
        }
        var pad = Pad[(int)action];
        for (var i = 0; i < pad.Length; i++)
        {
            if (input.PadPressed(pad[i]))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether the action was pressed this frame: by the bindings once they are loaded, else by the defaults.</summary>
    public static bool IsPressed(GameAction action)
    {
        if (instance is { } controls)
        {
            return controls.Pressed(action);
        }
        var input = Engine.Current.Input;
        return input.AnyKeyPressed && (DefaultKeys(action).Any(input.KeyPressed) || PadButtons(action).Any(input.PadPressed));
    }

    /// <summary>Whether one of the action's keys came up this frame: the back key acts on release, so that the
    /// press that closes a card cannot also reach the screen beneath.</summary>
    public static bool IsReleased(GameAction action)
    {
        var input = Engine.Current.Input;
        for (var s = 0; s < KeysPerAction; s++)
        {
            var key = instance is { } controls ? controls.keys[(int)action, s] : s < Defaults[(int)action].Length ? Defaults[(int)action][s] : Key.None;
            if (key != Key.None && input.KeyReleased(key))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether one of the action's pad buttons went down this frame.</summary>
    public static bool IsPadPressed(GameAction action)
    {
        var input = Engine.Current.Input;
        var pad = Pad[(int)action];
        for (var i = 0; i < pad.Length; i++)
        {
            if (input.PadPressed(pad[i]))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Gives the action the key as its only one; answers why not when the key is another action's or the window's.</summary>
    public string? Rebind(GameAction action, Key key)
    {
        if (key == Key.None || Array.IndexOf(Reserved, key) >= 0)
        {
            return string.Format(GameText.Culture, SettingsTexts.WindowKey, KeyNames.Of(key));
        }
        if (ActionOf(key) is { } owner && owner != action)
        {
            return string.Format(GameText.Culture, SettingsTexts.KeyTaken, KeyNames.Of(key), ActionName(owner));
        }
        // The new key is the action's only one, so both old keys are free for other actions (the defaults
        // give two; Reset brings them back).
        var a = (int)action;
        keys[a, 0] = key;
        for (var s = 1; s < KeysPerAction; s++)
        {
            keys[a, s] = Key.None;
        }
        Store(action);
        Engine.Log.Info($"Controls: {ActionName(action)} on {string.Join(", ", KeysOf(action).Select(KeyNames.Of))}");
        return null;
    }

    /// <summary>Every action back on its default keys, stored.</summary>
    public void ResetToDefaults()
    {
        foreach (var action in All)
        {
            SetDefault(action);
            Store(action);
        }
        Engine.Log.Info("Controls: reset to the defaults");
    }

    private void SetDefault(GameAction action)
    {
        var defaults = DefaultKeys(action);
        for (var s = 0; s < KeysPerAction; s++)
        {
            keys[(int)action, s] = s < defaults.Count ? defaults[s] : Key.None;
        }
    }

    private void Store(GameAction action)
    {
        for (var s = 0; s < KeysPerAction; s++)
        {
            Engine.Settings.SetInt(StoredKey(action, s), (int)keys[(int)action, s]);
        }
    }

    private void Load()
    {
        var store = Engine.Settings;
        var mended = new List<string>();
        var taken = new HashSet<Key>();
        var fromStore = new HashSet<GameAction>();
        foreach (var action in All)
        {
            SetDefault(action);
        }
        // Stored actions first, in order; a key found twice stays with the first that has it.
        foreach (var action in All)
        {
            var a = (int)action;
            var stored = new Key[KeysPerAction];
            var any = false;
            var bad = false;
            for (var s = 0; s < KeysPerAction; s++)
            {
                var value = store.GetInt(StoredKey(action, s), -1);
                any |= value >= 0;
                stored[s] = value is >= 0 and <= byte.MaxValue && Enum.IsDefined((Key)(byte)value) ? (Key)(byte)value : Key.None;
                bad |= value > 0 && stored[s] == Key.None;
                bad |= stored[s] != Key.None && (taken.Contains(stored[s]) || Array.IndexOf(Reserved, stored[s]) >= 0);
            }
            bad |= any && stored[0] == Key.None && stored[1] == Key.None;
            bad |= stored[0] != Key.None && stored[0] == stored[1];
            if (!any)
            {
                continue;
            }
            if (bad)
            {
                mended.Add(ActionName(action));
                continue;
            }
            fromStore.Add(action);
            for (var s = 0; s < KeysPerAction; s++)
            {
                keys[a, s] = stored[s];
                taken.Add(stored[s]);
            }
        }
        // An action on its defaults gives up a key that a stored one has taken.
        foreach (var action in All.Where(a => !fromStore.Contains(a)))
        {
            for (var s = 0; s < KeysPerAction; s++)
            {
                if (taken.Contains(keys[(int)action, s]))
                {
                    keys[(int)action, s] = Key.None;
                }
            }
        }
        if (mended.Count > 0)
        {
            Engine.Log.Warning("Stored key bindings damaged, read as the defaults: " + string.Join(", ", mended));
            foreach (var action in All)
            {
                Store(action);
            }
        }
    }
}
