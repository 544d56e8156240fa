using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Risefall.Platform;

namespace Risefall.Desktop;

/// <summary>The window's size: fitted to the screen at start, followed when resized, fullscreen and back.</summary>
public sealed partial class RisefallGame
{
    /// <summary>A 9:16 window that fits the screen with room for the desktop's bars.</summary>
    private static (int, int) FitPortrait()
    {
        var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        var h = (int)(Math.Max(480, mode.Height) * 0.85);
        var w = h * 9 / 16;
        if (w > mode.Width * 0.9)
        {
            w = (int)(mode.Width * 0.9);
            h = w * 16 / 9;
        }
        return (Math.Max(w, 180), Math.Max(h, 320));
    }

    private const int MinimumWidth = 180;
    private const int MinimumHeight = 320;

    // Seconds a new size or position must hold before it is written, so a drag of the window writes once.
    private const double PlacementSettle = 1.0;

    private WindowPlacement? savedPlacement;
    private WindowPlacement? seenPlacement;
    private readonly Stopwatch placementClock = Stopwatch.StartNew();
    private double placementSeenAt;

    private int restoreFrames;

    /// <summary>Puts the window back where it was, once it is on screen; and once more a second later when it
    /// is off: until the window manager has told SDL the size of its frame, SDL places the frame, not the
    /// window, at the asked point.</summary>
    private void RestorePosition()
    {
        if (restorePosition is not { } at || graphics.IsFullScreen)
        {
            return;
        }
        restoreFrames++;
        if (restoreFrames == 1)
        {
            Window.Position = new Point(at.X, at.Y);
        }
        else if (restoreFrames == 60)
        {
            var now = Window.Position;
            if (now.X != at.X || now.Y != at.Y)
            {
                Window.Position = new Point(at.X, at.Y);
            }
            restorePosition = null;
        }
    }

    /// <summary>Writes the windowed size and position to the data folder once they have settled (or at
    /// once on the way out), so the next launch opens the window where the player left it.</summary>
    private void TrackPlacement(bool now)
    {
        if (graphics.IsFullScreen || options.ScreenshotFile is not null || (restorePosition is not null && !now))
        {
            return;
        }
        var client = Window.ClientBounds;
        if (client.Width <= 0 || client.Height <= 0)
        {
            return;
        }
        // The placement seen last when nothing moved, so a frame makes no new one.
        var position = Window.Position;
        var current = seenPlacement is { } seen && seen.X == position.X && seen.Y == position.Y
            && seen.Width == client.Width && seen.Height == client.Height
            ? seen
            : new WindowPlacement(position.X, position.Y, client.Width, client.Height);
        if (current != seenPlacement)
        {
            seenPlacement = current;
            placementSeenAt = placementClock.Elapsed.TotalSeconds;
        }
        if (current == savedPlacement || (!now && placementClock.Elapsed.TotalSeconds - placementSeenAt < PlacementSettle))
        {
            return;
        }
        if (dataFolder is null)
        {
            savedPlacement = current;
            return;
        }
        try
        {
            current.Save(dataFolder);
            savedPlacement = current;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine?.Log.Warning($"Window: placement not saved ({e.Message})");
            savedPlacement = current;
        }
    }

    /// <summary>The engine's screen is the game's part of the back buffer, at least one pixel each way.</summary>
    private void UpdateScreen(ScreenInfo screen)
    {
        var pp = GraphicsDevice.PresentationParameters;
        area = GameArea.Fit(pp.BackBufferWidth, pp.BackBufferHeight);
        screen.Width = area.Width;
        screen.Height = area.Height;
    }

    /// <summary>The back buffer follows the window's real size, in fullscreen too: a window manager may
    /// take some frames to apply a change, or refuse it.</summary>
    private void FollowWindowSize()
    {
        var client = Window.ClientBounds;
        var pp = GraphicsDevice.PresentationParameters;
        if (client.Width <= 0 || client.Height <= 0 || (client.Width == pp.BackBufferWidth && client.Height == pp.BackBufferHeight))
        {
            return;
        }
        graphics.PreferredBackBufferWidth = client.Width;
        graphics.PreferredBackBufferHeight = client.Height;
        graphics.ApplyChanges();
        renderer?.ForgetShownFrame();
        if (!graphics.IsFullScreen)
        {
            windowedSize = (client.Width, client.Height);
        }
    }

    private void ToggleFullscreen() => SetFullscreen(!graphics.IsFullScreen);

    private void SetFullscreen(bool on)
    {
        if (on == graphics.IsFullScreen)
        {
            return;
        }
        if (!on)
        {
            graphics.IsFullScreen = false;
            graphics.PreferredBackBufferWidth = windowedSize.Width;
            graphics.PreferredBackBufferHeight = windowedSize.Height;
        }
        else
        {
            var pp = GraphicsDevice.PresentationParameters;
            windowedSize = (pp.BackBufferWidth, pp.BackBufferHeight);
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            graphics.PreferredBackBufferWidth = mode.Width;
            graphics.PreferredBackBufferHeight = mode.Height;
            graphics.IsFullScreen = true;
        }
        graphics.ApplyChanges();
        engine?.Log.Info(graphics.IsFullScreen ? "Fullscreen" : "Windowed");
        engine?.App.ShowFullscreen(graphics.IsFullScreen);
    }

    /// <summary>Window coordinates (y down) to the game's pixels (y up from the bottom of its area).</summary>
    private System.Numerics.Vector2 PointerPixels(int windowX, int windowY)
    {
        var pp = GraphicsDevice.PresentationParameters;
        var client = Window.ClientBounds;
        return area.ToGamePixels(windowX, windowY, client.Width, client.Height, pp.BackBufferWidth, pp.BackBufferHeight);
    }
}
