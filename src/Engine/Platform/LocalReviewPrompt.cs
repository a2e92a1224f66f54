namespace Shiftwood.Engine;

/// <summary>
/// A review prompt without a store: requests are counted, and the first one raises
/// <see cref="ThankYouShown"/> (the host shows a small thank-you toast once per run, as a store
/// would not nag a player twice).
/// </summary>
public sealed class LocalReviewPrompt : IReviewPrompt
{
    public int Requests { get; private set; }
    public bool Shown { get; private set; }

    public event Action? ThankYouShown;

    public void RequestReview()
    {
        Requests++;
        if (Shown) return;
        Shown = true;
        try { ThankYouShown?.Invoke(); }
        catch (Exception e) { Log.Exception("review prompt", e); }
    }
}
