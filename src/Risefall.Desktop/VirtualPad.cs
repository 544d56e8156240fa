using System.Runtime.InteropServices;
using Risefall.Platform;

namespace Risefall.Desktop;

/// <summary>
/// A game controller made in SDL (<c>--virtual-pad</c>), for trying the pads without one: it is plugged in
/// at start, as a real one would be, and presses its steps one every half second (down for 0.15 s), so the
/// game sees it through MonoGame's <c>GamePad</c> like any other.
/// </summary>
internal sealed class VirtualPad
{
    public const double StepSeconds = 0.5;
    public const double HoldSeconds = 0.15;

    // SDL_JOYSTICK_TYPE_GAMECONTROLLER, and SDL's own numbers of the controller's buttons and axes.
    private const int GameControllerType = 1;
    private const int ButtonCount = 21;
    private const int AxisCount = 6;

    private static readonly Dictionary<string, (int Button, int Axis, short Value)> Map = new()
    {
        ["a"] = (0, -1, 0), ["b"] = (1, -1, 0), ["x"] = (2, -1, 0), ["y"] = (3, -1, 0),
        ["back"] = (4, -1, 0), ["start"] = (6, -1, 0), ["lb"] = (9, -1, 0), ["rb"] = (10, -1, 0),
        ["up"] = (11, -1, 0), ["down"] = (12, -1, 0), ["left"] = (13, -1, 0), ["right"] = (14, -1, 0),
        // SDL's stick y grows downwards.
        ["stick-up"] = (-1, 1, short.MinValue), ["stick-down"] = (-1, 1, short.MaxValue),
        ["stick-left"] = (-1, 0, short.MinValue), ["stick-right"] = (-1, 0, short.MaxValue),
        ["wait"] = (-1, -1, 0),
    };

    public static IReadOnlyCollection<string> Steps => Map.Keys;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int AttachVirtual(int type, int axes, int buttons, int hats);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr OpenJoystick(int index);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetVirtualButton(IntPtr joystick, int button, byte value);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetVirtualAxis(IntPtr joystick, int axis, short value);

    private readonly IntPtr joystick;
    private readonly SetVirtualButton setButton;
    private readonly SetVirtualAxis setAxis;
    private readonly string[] steps;
    private readonly DebugLog log;
    private readonly double start;
    private int next;
    private (int Button, int Axis)? held;
    private double releaseAt;

    private VirtualPad(IntPtr joystick, SetVirtualButton setButton, SetVirtualAxis setAxis, string[] steps, DebugLog log, double now)
    {
        this.joystick = joystick;
        this.setButton = setButton;
        this.setAxis = setAxis;
        this.steps = steps;
        this.log = log;
        start = now + 1;
    }

    /// <summary>Plugs the pad in; null, with a log line, where SDL cannot make one.</summary>
    public static VirtualPad? TryAttach(string[] steps, DebugLog log, double now)
    {
        if (Sdl.Export("SDL_JoystickAttachVirtual") is not { } attach || Sdl.Export("SDL_JoystickOpen") is not { } open
            || Sdl.Export("SDL_JoystickSetVirtualButton") is not { } button || Sdl.Export("SDL_JoystickSetVirtualAxis") is not { } axis)
        {
            log.Warning("Virtual pad: this SDL cannot make one");
            return null;
        }
        var index = Marshal.GetDelegateForFunctionPointer<AttachVirtual>(attach)(GameControllerType, AxisCount, ButtonCount, 0);
        var joystick = index < 0 ? IntPtr.Zero : Marshal.GetDelegateForFunctionPointer<OpenJoystick>(open)(index);
        if (joystick == IntPtr.Zero)
        {
            log.Warning("Virtual pad: SDL could not attach it");
            return null;
        }
        log.Info($"Virtual pad: plugged in, {steps.Length} steps");
        return new VirtualPad(joystick, Marshal.GetDelegateForFunctionPointer<SetVirtualButton>(button),
            Marshal.GetDelegateForFunctionPointer<SetVirtualAxis>(axis), steps, log, now);
    }

    /// <summary>Presses and lets go as the time comes; called once a frame before the pads are read.</summary>
    public void Tick(double now)
    {
        if (held is { } h && now >= releaseAt)
        {
            Set(h.Button, h.Axis, 0, false);
            held = null;
        }
        if (next >= steps.Length || now < start + next * StepSeconds)
        {
            return;
        }
        var (b, a, value) = Map[steps[next]];
        log.Info($"Virtual pad: {steps[next]}");
        next++;
        if (b < 0 && a < 0)
        {
            return;
        }
        Set(b, a, value, true);
        held = (b, a);
        releaseAt = now + HoldSeconds;
    }

    private void Set(int button, int axis, short value, bool down)
    {
        if (button >= 0)
        {
            setButton(joystick, button, down ? (byte)1 : (byte)0);
        }
        else
        {
            setAxis(joystick, axis, down ? value : (short)0);
        }
    }
}
