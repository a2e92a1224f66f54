/*
 * Lets game code set and read controller parameters by name, and tests transition conditions
 * against them. Each accessor resolves its name to an index and checks the type, then touches one
 * slot; a failed lookup makes a setter do nothing and a getter return false or zero. Triggers,
 * bools and integers live in _ints and floats in _floats, both addressed by the same parameter
 * index. Playback reads these slots through Holds and clears the triggers of a transition it
 * takes.
 */
namespace Shiftwood.Engine;

public sealed partial class Animator
{
    /// <summary>Whether the controller declares a parameter of that name (any type). Never warns.</summary>
    public bool HasParameter(string name)
    {
        // Binding comes first so that a query made before the first update already sees the
        // controller's parameters.
        EnsureBound();
        return _structure?.parameterIndex.ContainsKey(name) ?? false;
    }

    /// <summary>Sets a trigger; it stays set until a transition testing it is taken, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Trigger, nameof(SetTrigger));
        if (i >= 0) _ints[i] = 1;
    }

    public void ResetTrigger(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Trigger, nameof(ResetTrigger));
        if (i >= 0) _ints[i] = 0;
    }

    /// <summary>Whether a trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Trigger, nameof(IsTriggerSet));
        return i >= 0 && _ints[i] != 0;
    }

    public void SetBool(string name, bool value)
    {
        int i = Parameter(name, AnimatorParameterType.Bool, nameof(SetBool));
        if (i >= 0) _ints[i] = value ? 1 : 0;
    }

    public bool GetBool(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Bool, nameof(GetBool));
        return i >= 0 && _ints[i] != 0;
    }

    public void SetInteger(string name, int value)
    {
        int i = Parameter(name, AnimatorParameterType.Int, nameof(SetInteger));
        if (i >= 0) _ints[i] = value;
    }

    public int GetInteger(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Int, nameof(GetInteger));
        return i >= 0 ? _ints[i] : 0;
    }

    public void SetFloat(string name, float value)
    {
        int i = Parameter(name, AnimatorParameterType.Float, nameof(SetFloat));
        if (i >= 0) _floats[i] = value;
    }

    public float GetFloat(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Float, nameof(GetFloat));
        return i >= 0 ? _floats[i] : 0f;
    }

    /// <summary>Index of a parameter of the wanted type, or −1 after a once-per-name warning.</summary>
    private int Parameter(string name, AnimatorParameterType type, string call)
    {
        // The destroyed check precedes binding, so a dead animator is never bound again by a
        // parameter call.
        ThrowIfDestroyed(call);
        EnsureBound();
        var s = _structure;
        if (s == null)
        {
            WarnOnce(name, $"Animator on '{NameForLog}' has no controller; parameter '{name}' ignored");
            return -1;
        }
        if (!s.parameterIndex.TryGetValue(name, out int i))
        {
            WarnOnce(name, $"Animator on '{NameForLog}': parameter '{name}' does not exist in controller '{_bound!.Name}'");
            return -1;
        }
        // A type mismatch is refused rather than converted, because the type decides which array
        // holds the value: SetFloat on an int parameter would write a slot that Holds does not
        // read.
        var actual = s.parameters[i].Type;
        if (actual != type)
        {
            WarnOnce(name, $"Animator on '{NameForLog}': parameter '{name}' is a {actual.ToString().ToLowerInvariant()}, not a {type.ToString().ToLowerInvariant()}");
            return -1;
        }
        return i;
    }

    /// <summary>
    /// Uses the index and type stored in the condition, so no name lookup happens during an update.
    /// </summary>
    private bool Holds(AnimatorCondition c)
    {
        int p = c.parameterIndex;
        if (c.parameterType == AnimatorParameterType.Float)
        {
            float f = _floats[p];
            // Float equality is exact, with no tolerance. Set, True and False have no meaning for
            // a float and fall to the default, so such a condition does not hold.
            return c.Mode switch
            {
                AnimatorConditionMode.Equals => f == c.Threshold,
                AnimatorConditionMode.NotEqual => f != c.Threshold,
                AnimatorConditionMode.Greater => f > c.Threshold,
                AnimatorConditionMode.Less => f < c.Threshold,
                _ => false,
            };
        }
        // Equals and NotEqual cut the threshold to a whole number, while Greater and Less compare
        // with it as it is. With a threshold of 2.7, Equals holds at 2 and Greater holds from 3.
        int v = _ints[p];
        return c.Mode switch
        {
            AnimatorConditionMode.Set or AnimatorConditionMode.True => v != 0,
            AnimatorConditionMode.False => v == 0,
            AnimatorConditionMode.Equals => v == (int)c.Threshold,
            AnimatorConditionMode.NotEqual => v != (int)c.Threshold,
            AnimatorConditionMode.Greater => v > c.Threshold,
            AnimatorConditionMode.Less => v < c.Threshold,
            _ => false,
        };
    }
}
