namespace Shiftwood.Game;

/// <summary>The bridge's dust: its clip event "BridgeDown" shows <see cref="bridgeDownParticles"/> as the bridge lands.</summary>
public sealed class BridgeDownParticles : Behaviour
{
    public GameObject? bridgeDownParticles;

    /// <summary>Called by name from the bridge animation's clip event.</summary>
    public void BridgeDown()
    {
        if (bridgeDownParticles != null) bridgeDownParticles.SetActive(true);
    }
}
