/*
 * Tells which kind of value a controller parameter holds, triggers included.
 */
namespace Shiftwood.Engine;

public enum AnimatorParameterType { Trigger, Bool, Int, Float }
