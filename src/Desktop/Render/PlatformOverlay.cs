/*
 * Holds two pieces of state, the list on the achievements screen and the time the toast ends, and
 * draws whatever they call for. The constructor subscribes to the local services' events, whose
 * handlers only set that state. Tick stores the time and closes the screen; Draw reads the result,
 * so Tick should run first in each frame, or the toast's timing lags behind.
 */
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Shiftwood.Desktop.Render;

/// <summary>
/// What a store or game service would show over the game, drawn by the host for the local
/// implementations it installs: the achievements screen (a list with progress, closed by Esc, Enter
/// or a click, and holding the game's input while open) and a thank-you toast after the first
/// review request.
/// </summary>
internal sealed class PlatformOverlay
{
    private const double ToastSeconds = 3.5;

    private readonly TextPainter _text;
    private IReadOnlyList<AchievementState>? _achievements;
    /// <summary>
    /// Below any time from zero up, so no toast shows until the event sets it.
    /// </summary>
    private double _toastUntil = -1;
    private double _now;

    public PlatformOverlay(Runtime runtime, TextPainter text)
    {
        _text = text;
        runtime.MakeCurrent();
        var platform = runtime.GetSystem<PlatformSystem>();
        // With any other implementation nothing is subscribed and the toast never appears. The end
        // time counts from the last Tick; a repeated event starts the toast over.
        if (platform.ReviewPrompt is LocalReviewPrompt review) review.ThankYouShown += () => _toastUntil = _now + ToastSeconds;
        if (platform.GameService is LocalGameService service) service.AchievementsScreenShown += states => _achievements = states;
    }

    /// <summary>The achievements screen is open: the game gets no input until it closes.</summary>
    public bool CapturesInput => _achievements != null;

    /// <summary>Real seconds since start, for the toast's timing.</summary>
    public void Tick(double now)
    {
        _now = now;
        if (_achievements != null && (Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsMouseButtonPressed(MouseButton.Left)))
            _achievements = null;
    }

    public void Draw(int w, int h)
    {
        // Layout sizes are for a window 720 high and grow with it: 1080 gives 1.5, while smaller
        // windows stay at 1.
        float ui = MathF.Max(1f, h / 720f);
        if (_achievements is { } list) DrawAchievements(list, w, h, ui);
        if (_now < _toastUntil) DrawToast(w, h, ui);
    }

    private void DrawAchievements(IReadOnlyList<AchievementState> list, int w, int h, float ui)
    {
        Raylib.DrawRectangle(0, 0, w, h, new RlColor(8, 10, 16, 170));
        float pw = MathF.Min(w * 0.8f, 640 * ui);
        // Wanted height is 90 for the title, 46 a row and 50 for the hint, capped at 90% of the
        // window. At 720 high, 20 achievements want 1060 but get 648, so each row becomes (648 -
        // 130) / 20 = 25.9.
        float ph = MathF.Min(h * 0.9f, (90 + Math.Max(list.Count, 1) * 46 + 50) * ui);
        // Rows shrink so every achievement fits the panel.
        float row = MathF.Min(46 * ui, (ph - 130 * ui) / Math.Max(list.Count, 1));
        var panel = new Rectangle((w - pw) / 2, (h - ph) / 2, pw, ph);
        Raylib.DrawRectangleRounded(panel, 0.06f, 8, new RlColor(26, 31, 44, 245));
        // Text follows the row height but not below 10 pixels: rows of 25.9 give 12.
        int title = (int)(30 * ui), body = (int)MathF.Max(10, MathF.Min(18 * ui, row * 0.5f));
        _text.DrawBlock("Achievements", new Rectangle(panel.X + 28 * ui, panel.Y + 20 * ui, pw - 56 * ui, 40 * ui), title, true, new RlColor(255, 233, 199, 255), HAlign.Left, VAlign.Middle, false);
        float y = panel.Y + 78 * ui;
        if (list.Count == 0)
            _text.DrawBlock("No achievements yet.", new Rectangle(panel.X + 28 * ui, y, pw - 56 * ui, row), body, false, new RlColor(201, 194, 181, 255), HAlign.Left, VAlign.Middle, false);
        foreach (var a in list)
        {
            // Keeps rows off the closing hint. Rows start 78 down and take at most the panel's
            // height less 130, so they normally end 52 above its bottom, clear of this limit of 40
            // (all times ui).
            if (y + row > panel.Y + ph - 40 * ui) break;
            var done = a.Completed;
            Raylib.DrawCircle((int)(panel.X + 40 * ui), (int)(y + row / 2), MathF.Min(9 * ui, row * 0.3f), done ? new RlColor(232, 165, 75, 255) : new RlColor(60, 68, 88, 255));
            _text.DrawBlock(string.IsNullOrEmpty(a.Title) ? a.Id : a.Title, new Rectangle(panel.X + 62 * ui, y, pw * 0.55f, row), body, done, new RlColor(236, 232, 220, 255), HAlign.Left, VAlign.Middle, false);
            var bar = new Rectangle(panel.X + pw * 0.66f, y + row / 2 - 5 * ui, pw * 0.28f, 10 * ui);
            Raylib.DrawRectangleRounded(bar, 1f, 6, new RlColor(50, 58, 78, 255));
            // Percent runs from 0 to 100; values outside are clamped so the fill stays within its
            // bar.
            float p = (float)Math.Clamp(a.Percent / 100.0, 0, 1);
            if (p > 0) Raylib.DrawRectangleRounded(bar with { Width = bar.Width * p }, 1f, 6, new RlColor(79, 209, 197, 255));
            y += row;
        }
        _text.DrawBlock("Esc, Enter or a click closes", new Rectangle(panel.X, panel.Y + ph - 36 * ui, pw, 28 * ui), (int)(14 * ui), false, new RlColor(150, 146, 140, 255), HAlign.Center, VAlign.Middle, false);
    }

    private void DrawToast(int w, int h, float ui)
    {
        const string message = "Thank you for playing Shiftwood!";
        int px = (int)(20 * ui);
        float tw = _text.Width(message, px, true) + 48 * ui;
        // The smaller of time left and time shown, over 0.3 s, fades the toast in and out. At 0.15
        // s after the event, 3.35 s are left and 0.15 s have passed, giving 0.5; from 0.3 s to 3.2
        // s it is fully opaque.
        float fade = (float)Math.Clamp(Math.Min(_toastUntil - _now, ToastSeconds - (_toastUntil - _now)) / 0.3, 0, 1);
        var r = new Rectangle((w - tw) / 2, h * 0.9f - 52 * ui, tw, 52 * ui);
        Raylib.DrawRectangleRounded(r, 0.5f, 8, new RlColor(26, 31, 44, (int)(230 * fade)));
        _text.DrawBlock(message, r, px, true, new RlColor(255, 233, 199, (int)(255 * fade)), HAlign.Center, VAlign.Middle, false);
    }

}
