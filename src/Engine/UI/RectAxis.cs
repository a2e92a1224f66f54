/*
 * Tells a rect's horizontal direction from its vertical one.
 */
namespace Shiftwood.Engine;

public enum RectAxis { Horizontal, Vertical }
