/*
 * Tells whether a director's playhead is at rest, advancing or held.
 */
namespace Shiftwood.Engine;

public enum PlayState { Stopped, Playing, Paused }
