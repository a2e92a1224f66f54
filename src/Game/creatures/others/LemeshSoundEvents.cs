namespace Shiftwood.Game;

/// <summary>On a creature's model: its walk and slice clips call these to sound their steps and cuts.</summary>
public sealed class LemeshSoundEvents : Behaviour
{
    public void LemeshStepSound() => AudioEvents.Post("LemeshStep", GameObject);

    public void LemeshSliceSound() => AudioEvents.Post("LemeshSlice", GameObject);
}
