using System.Collections;

namespace Shiftwood.Game;

public sealed partial class Level1_2Controller
{
    /// <summary>Spawned strikes stand upright: the effect is modelled lying along its z axis.</summary>
    private static readonly Vector3 StrikeEuler = new(-90f, 0f, 0f);
    /// <summary>Seconds up, and seconds in the air before coming down, of a rabbit's jump.</summary>
    public const float RabbitRiseTime = 0.15f, RabbitAirTime = 1f;

    /// <summary>Strikes around the hero every 12 to 15 seconds; the trees dance and sometimes the rabbits jump.</summary>
    private IEnumerator AmbientLightning()
    {
        yield return new WaitForSeconds(1f);
        foreach (var rabbit in rabbitAnimators)
            if (rabbit.IsAlive) rabbit.GameObject.SetActive(false);
        while (true)
        {
            yield return new WaitForSeconds(Random.Range(12, 16));
            if (!end) AudioEvents.Post("Thunder", GameObject);
            var at = player != null ? player.Transform.Position : Vector3.Zero;
            Strike(new Vector3(at.X + Random.Range(-15, 15), 0f, at.Z + Random.Range(10, 55)));
            TreesDance();
            if (Random.Range(1, 3) == 1)
                foreach (var rabbit in rabbitAnimators)
                    if (Random.Range(1, 3) == 1) StartCoroutine(RabbitJump(rabbit, Random.Range(0f, 0.5f)));
        }
    }

    /// <summary>Every 20 to 27 seconds a strike at the hero, but only while she idles and no tile is dragged.</summary>
    private IEnumerator LightningAtHero()
    {
        while (true)
        {
            yield return new WaitForSeconds(Random.Range(20, 28));
            if (player == null || playerAnimator == null) continue;
            if (!playerAnimator.GetCurrentAnimatorStateInfo(0).IsName("idle") || GameManager.dragingTiles) continue;
            if (!end) AudioEvents.Post("ThunderStrong", GameObject);
            Strike(player.Transform.Position);
            playerAnimator.SetTrigger("trigger_startle");
            TreesDance();
        }
    }

    private void Strike(Vector3 at)
    {
        if (munja == null) return;
        var strike = Instantiate(munja, at, Quat.Euler(StrikeEuler));
        strike.Transform.LocalScale = Vector3.One;
        strike.SetActive(true);
        strike.GetComponentInChildren<Animator>()?.SetTrigger("strike");
        // A strike a quarter-minute apart for the whole stage would otherwise pile up in the scene.
        if (munjaLifetime > 0f) Destroy(strike, munjaLifetime);
    }

    private void TreesDance()
    {
        foreach (var (animator, mesh) in trees)
            if (animator.IsAlive && mesh != null && mesh.IsAlive && mesh.IsVisible)
                StartCoroutine(TreeClick(animator, Random.Range(0f, 0.3f)));
    }

    private static IEnumerator TreeClick(Animator tree, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (tree.IsAlive) tree.SetTrigger("trigger_click");
    }

    private IEnumerator RabbitJump(Animator rabbit, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (!rabbit.IsAlive) yield break;
        var t = rabbit.Transform;
        float ground = t.Position.Y;
        rabbit.GameObject.SetActive(true);
        t.MoveY(ground + Random.Range(4.5f, 8f), RabbitRiseTime);
        rabbit.SetTrigger("trigger_fly");
        t.MoveY(ground, RabbitRiseTime).SetDelay(RabbitAirTime);
        yield return new WaitForSeconds(RabbitAirTime + RabbitRiseTime);
        if (!rabbit.IsAlive) yield break;
        // Hidden on the ground, so the next jump starts from where this one did.
        t.KillTweens();
        var p = t.Position;
        t.Position = new Vector3(p.X, ground, p.Z);
        rabbit.GameObject.SetActive(false);
    }
}
