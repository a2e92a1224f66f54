namespace Shiftwood.Engine;

/// <summary>Receives every tap (see <see cref="GestureRecognizer"/>).</summary>
public interface ITapHandler : IGestureHandler
{
    void OnTap(TapGesture gesture);
}
