using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Shiftwood.Desktop.Render;

/// <summary>
/// What a store would show over the game, drawn by the host for the local implementation it
/// installs: a thank-you toast after the first review request. (The local game service's
/// achievements screen and its unlock card are the game's own: the start menu's achievements page
/// and the card that lives with the game manager.)
/// </summary>
internal sealed class PlatformOverlay
{
    private const double ToastSeconds = 3.5;

    private readonly TextPainter _text;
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
        if (platform.ReviewPrompt is LocalReviewPrompt review) review.ThankYouShown += () => _toastUntil = _now + ToastSeconds;
    }

    /// <summary>Real seconds since start, for the toast's timing.</summary>
    public void Tick(double now) => _now = now;

    public void Draw(int w, int h)
    {
        float ui = MathF.Max(1f, h / 720f);
        if (_now < _toastUntil) DrawToast(w, h, ui);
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
