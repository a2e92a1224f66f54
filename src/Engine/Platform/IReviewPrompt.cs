namespace Shiftwood.Engine;

/// <summary>The platform's in-app review prompt. The platform decides whether anything is shown.</summary>
public interface IReviewPrompt
{
    void RequestReview();
}
