namespace Shiftwood.Game;

/// <summary>Receiver of the cart animation's clip event: the wheel squeaks.</summary>
public sealed class CartSoundEvents : Behaviour
{
    public void CartSqueak() => AudioEvents.Post("CartSqueak", GameObject);
}
