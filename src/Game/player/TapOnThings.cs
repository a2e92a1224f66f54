/*
 * Turns one screen tap into up to six checks that OnTap runs in order, each with a new ray sent
 * from the main camera by Cast. Start looks up the hero's object, animator and Player component
 * once, and the guards HeroExists, HeroWalking and HeroIn read those fields and count a missing
 * one as a no. A check that hits hands the object to a handler such as Plant, SnowTree or Rabbit,
 * which fires animator triggers and sounds, while HeroCast, Greet and LookAndCast turn the hero.
 * The mushroom bounces and the king's blast run on as coroutines after the tap has been handled.
 */
using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// Makes the scenery answer a tap: creatures wave, trees bloom, mushrooms bounce, water ripples
/// and grass sparkles where the finger lands, and the hero turns and casts at what was tapped.
/// Each test casts its own ray, so one tap may wake several things (a plant and the ground under it).
/// It works without a hero too (the start menu), where only creatures and plants answer.
/// </summary>
public sealed class TapOnThings : Behaviour, ITapHandler
{
    public const float RayLength = 1000f;

    /// <summary>
    /// A bit mask of layers: 8192 is 1 shifted left by 13, so by default checks 1 to 5 see layer 13
    /// alone. Check 6 ignores it.
    /// </summary>
    public LayerMask mask = 8192;
    public GameObject? rippleParticle;
    public GameObject? grassParticle;
    public GameObject? player;
    [NonSerialized] public Animator? playerAnimator;
    public GameObject? particlesBayham;
    public GameObject? particlesBayhamPrefab;
    /// <summary>
    /// Set on the first wave so that each achievement is reported once per instance of this
    /// component; a new instance starts again from false.
    /// </summary>
    [NonSerialized] public bool paukWave, rabbitWave;
    /// <summary>The hero stands in the creature king's zone (set by the king's blocker).</summary>
    public static bool inTheZone;

    [NonSerialized] private Player? _hero;

    protected override void Start()
    {
        // A player assigned beforehand is kept, and the search by name runs only when the field is
        // null.
        player ??= GameObject.Find("Player");
        // The animator must sit on the hero's first child itself, since GetComponent does not look
        // deeper. The count is tested first because GetChild(0) needs a child to return.
        if (player != null && player.Transform.ChildCount > 0)
            playerAnimator = player.Transform.GetChild(0).GameObject.GetComponent<Animator>();
        _hero = player?.GetComponent<Player>();
    }

    /// <summary>
    /// ActiveInHierarchy is also false when a parent is switched off, so a hidden hero counts as
    /// absent. The uses of player! further down rest on this check having passed.
    /// </summary>
    private bool HeroExists => player != null && player.ActiveInHierarchy;
    private bool HeroWalking => _hero != null && _hero.walking;
    private bool HeroIn(string state) => playerAnimator != null && playerAnimator.GetCurrentAnimatorStateInfo(0).IsName(state);

    private static bool Cast(Vector2 screen, int layers, out RaycastHit hit)
    {
        // The out value has to be set even when there is no camera and no ray is cast. Callers
        // read it only after a true result.
        hit = default;
        var cam = Camera.Main;
        return cam != null && Physics.Raycast(cam.ScreenPointToRay(screen), out hit, RayLength, layers);
    }

    private static void Click(GameObject go) => AnimatorOf(go)?.SetTrigger("trigger_click");

    /// <summary>
    /// The object's own animator wins over one in its children; with neither, the result is null
    /// and Click does nothing.
    /// </summary>
    private static Animator? AnimatorOf(GameObject go) => go.GetComponent<Animator>() ?? go.GetComponentInChildren<Animator>();

    public void OnTap(TapGesture gesture)
    {
        var at = gesture.Position;
        // Both flags are read once, so every check of this tap sees the same state even if a
        // handler changes it. An open menu holds back checks 1 to 4, and a cinematic holds back
        // checks 4 to 6.
        bool menu = GameManager.menuOpen;
        bool cinematic = GameManager.CinematicRunning;

        // 1. A creature.
        if (Cast(at, mask, out var hit) && hit.Collider.GameObject.CompareTag("Creature") && !menu)
        {
            var creature = hit.Collider.GameObject;
            AudioEvents.Post("CreatureClick");
            Click(creature);
            AchievementManager.ReportAchievmentAndroid(AchievementIds.achievement_hi_everyone, true, 10);
            // In any other scene this check makes the creature answer but leaves the hero as she
            // is.
            if (SceneManager.GetActiveScene().Name == "StartMenu") Greet(creature);
        }

        // 2. A fir tree.
        if (Cast(at, mask, out hit) && hit.Collider.GameObject.CompareTag("Jelka") && !menu)
        {
            AudioEvents.Post("TreeMagicNoFlower");
            Click(hit.Collider.GameObject);
            HeroCast(hit.Collider.GameObject.Transform.Position);
        }

        // 3. The snowy tree.
        if (Cast(at, mask, out hit) && hit.Collider.GameObject.Name == "treeSnow" && !menu)
            SnowTree(hit.Collider.GameObject);

        // 4. Tree branches, mushrooms and the spider: only with the hero, outside cinematics.
        if (!cinematic && HeroExists && Cast(at, mask, out hit) && !menu)
        {
            var go = hit.Collider.GameObject;
            if (go.CompareTag("TreeBranches"))
            {
                Click(go);
                (go.GetComponent<BareTreeClick>() ?? go.GetComponentInParent<BareTreeClick>())?.Bloom();
                HeroCast(go.Transform.Position);
            }
            else if (go.CompareTag("Mushroom") && !HeroIn("alert") && !HeroIn("startle"))
            {
                AchievementManager.ReportAchievmentAndroid(AchievementIds.achievement_mushroom_tapper, true, 10);
                // The delays add up, so the group bounces as a wave: the first mushroom starts at
                // 0 s, the second after at most 0.2 s, the third after at most 0.4 s. The sound is
                // posted at once for each, without waiting for its bounce.
                float delay = 0f;
                foreach (var mushroom in go.GetComponentsInChildren<Animator>())
                {
                    AudioEvents.Post("Mushrooms", player);
                    StartCoroutine(HitMushroom(delay, mushroom));
                    delay += Random.Range(0f, 0.2f);
                }
                HeroCast(go.Transform.Position);
            }
            else if (go.Name == "pauk")
            {
                AnimatorOf(go)?.SetTrigger("trigger_wave");
                if (!paukWave)
                {
                    AchievementManager.ReportAchievmentAndroid(AchievementIds.achievement_say_hi, false, 0);
                    paukWave = true;
                }
                // The spider waves at any tap, but a walking hero does not wave back, because
                // turning her here would pull her off her heading.
                if (!HeroWalking)
                {
                    playerAnimator?.SetTrigger("trigger_wave");
                    player!.Transform.LookAt(go.Transform.Position, 0.2f, AxisConstraint.Y);
                }
            }
        }

        // 5. Plants and the hologram tree, outside cinematics (a menu does not stop them).
        if (!cinematic && Cast(at, mask, out hit))
        {
            var go = hit.Collider.GameObject;
            if (go.CompareTag("Biljka")) Plant(go);
            else if (go.CompareTag("TreeHologram")) HologramTree(go);
        }

        // 6. The ground, the water and the characters, on every layer: only a hero standing still answers.
        if (!cinematic && HeroExists && !HeroWalking && Cast(at, Physics.AllLayers, out hit))
        {
            var go = hit.Collider.GameObject;
            Log.Info(go.Name);
            switch (go.Name)
            {
                case "WaterPlane":
                    Log.Info("GROUND");
                    // X and Z come from the tapped point but the height from the plane's own
                    // position, which keeps the ripple level with the water.
                    Spawn(rippleParticle, new Vector3(hit.Point.X, go.Transform.Position.Y, hit.Point.Z), Quaternion.Identity);
                    LookAndCast(hit.Point);
                    break;
                case "Ground":
                    Log.Info("GROUND22222");
                    Spawn(grassParticle, hit.Point, Quat.Euler(-90f, 0f, 0f));
                    LookAndCast(hit.Point);
                    break;
                case "Kanin":
                    Rabbit(go);
                    break;
                case "mudroDrvo":
                    AnimatorOf(go)?.SetTrigger("trigger_wave");
                    Greet(go);
                    AudioEvents.Post("TreeWave");
                    break;
                case "lemeshKing":
                    if (inTheZone)
                    {
                        // The zone flag is turned into an argument here, so leaving the zone
                        // during the blast does not change how it ends. Switching the collider off
                        // afterwards keeps later rays from hitting the king through it and
                        // starting a second blast; outside the zone it stays on and he can be
                        // tapped again.
                        StartCoroutine(LemeshKingBlast(go, true));
                        var kingCollider = go.GetComponent<Collider>();
                        if (kingCollider != null) kingCollider.Enabled = false;
                    }
                    else
                    {
                        StartCoroutine(LemeshKingBlast(go, false));
                    }
                    break;
            }
        }
    }

    /// <summary>The hero casts at a point: she turns to it (at ground height) and swings her staff, when she stands still.</summary>
    private void HeroCast(Vector3 objectPosition)
    {
        // Callers need no check of their own: with the hero absent or walking nothing happens
        // here, while the tapped tree or plant still plays its own reaction.
        if (!HeroExists || HeroWalking) return;
        AudioEvents.Post("WizardSpell", player);
        player!.Transform.LookAt(new Vector3(objectPosition.X, 0f, objectPosition.Z), 0.2f, AxisConstraint.Y);
        playerAnimator?.SetTrigger("trigger_castLeftStaff");
    }

    /// <summary>The hero turns to a character, waves and calls.</summary>
    private void Greet(GameObject go)
    {
        // Only an absent hero stops the greeting. Whether she is walking is left to the caller, as
        // check 6 does.
        if (!HeroExists) return;
        player!.Transform.LookAt(go.Transform.Position, 0.4f, AxisConstraint.Y);
        playerAnimator?.SetTrigger("trigger_wave");
        AudioEvents.Post("PlayerCall", player);
    }

    private void LookAndCast(Vector3 point)
    {
        // Call this only when the hero exists, since player! is not tested here. The turn runs as
        // a coroutine beside the cast trigger, so she swings while still turning.
        StartCoroutine(HelperFunctions.LookTowards(player!.Transform, point, false, 20f));
        playerAnimator?.SetTrigger("trigger_castLeftStaff");
    }

    private static void Spawn(GameObject? template, Vector3 at, Quaternion rotation)
    {
        if (template != null) Instantiate(template, at, rotation);
    }

    private void SnowTree(GameObject tree)
    {
        var t = tree.Transform;
        var snow = tree.GetComponent<TreeSnow>();
        // The handler works by child index, so the order of the tree's children in the scene
        // matters. The achievement is reported only while child 2 is off; the loop below switches
        // that child on, and later taps then skip this block.
        if (t.ChildCount > 2 && !t.GetChild(2).GameObject.ActiveSelf)
        {
            AchievementManager.ReportAchievmentAndroid(AchievementIds.achievement_master_decorator, true, 5);
            Click(tree);
            snow?.StartLight();
        }
        // Index 14 is the highest one used, so at least 15 children are needed. While child 13 is
        // off, a tap starts the light. Once it is on, a tap shows children 1 to 12 and swaps child
        // 13 for child 14.
        if (t.ChildCount > 14)
        {
            if (!t.GetChild(13).GameObject.ActiveSelf)
            {
                snow?.StartLight();
            }
            else
            {
                for (int i = 1; i <= 12; i++) t.GetChild(i).GameObject.SetActive(true);
                t.GetChild(13).GameObject.SetActive(false);
                t.GetChild(14).GameObject.SetActive(true);
            }
        }
    }

    private void Plant(GameObject plant)
    {
        Click(plant);
        if (HeroExists)
        {
            AudioEvents.Post("Biljka");
            // A walking hero makes HeroCast do nothing, yet the method still returns, so the frog
            // steps in only when there is no active hero.
            HeroCast(plant.Transform.Position);
            return;
        }
        // No hero: the frog of the menu casts instead.
        AudioEvents.Post("WizardSpellFrog");
        var frog = GameObject.FindWithTag("MainFrog");
        if (frog == null) return;
        var p = plant.Transform.Position;
        frog.Transform.LookAt(new Vector3(p.X, 0f, p.Z), 0.2f, AxisConstraint.Y);
        frog.GetComponentInChildren<Animator>()?.SetTrigger("trigger_castLeftStaff");
    }

    private void HologramTree(GameObject tree)
    {
        Click(tree);
        var t = tree.Transform;
        if (t.ChildCount > 1 && t.GetChild(1).ChildCount > 0)
        {
            var light = t.GetChild(1).GetChild(0).GameObject;
            // The test must come before SetActive(true), because the light being off is what marks
            // a first tap. With the light already on, nothing is reported.
            if (!light.ActiveSelf) AchievementManager.ReportAchievmentAndroid(AchievementIds.achievement_all_of_the_lights, true, 5);
            light.SetActive(true);
        }
        (tree.GetComponent<HoloTreeSound>() ?? tree.GetComponentInChildren<HoloTreeSound>())?.ClickSound();
        AudioEvents.Post("WizardSpell");
        if (HeroExists)
        {
            player!.Transform.LookAt(tree.Transform.Position, 0.2f, AxisConstraint.Y);
            playerAnimator?.SetTrigger("trigger_castLeftStaff");
        }
    }

    private void Rabbit(GameObject rabbit)
    {
        // The "Rabbits" setting hides the rabbit (the first child) but not its holder's collider:
        // a tap there finds nobody to greet.
        if (rabbit.Transform.ChildCount > 0 && !rabbit.Transform.GetChild(0).GameObject.ActiveSelf) return;
        if (!rabbitWave)
        {
            AchievementManager.ReportAchievmentAndroid(AchievementIds.achievement_bunny_pilot, false, 0);
            rabbitWave = true;
        }
        if (rabbit.Transform.ChildCount > 0)
            rabbit.Transform.GetChild(0).Find("kanin")?.GameObject.GetComponent<Animator>()?.SetTrigger("trigger_fly");
        var p = rabbit.Transform.Position;
        // The target takes the hero's own height, so she turns level even if the rabbit is higher
        // or lower than she is.
        player!.Transform.LookAt(new Vector3(p.X, player.Transform.Position.Y, p.Z), 0.4f, AxisConstraint.Y);
        playerAnimator?.SetTrigger("trigger_wave");
        AudioEvents.Post("PlayerCall", player);
        AudioEvents.Post("RabbitCritter", rabbit);
    }

    /// <summary>One mushroom bounces after <paramref name="delay"/> seconds and shows its sparkle.</summary>
    public IEnumerator HitMushroom(float delay, Animator mushroomAnim)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        // Checked after the wait rather than before it, because the mushroom may have gone in the
        // meantime.
        if (mushroomAnim == null) yield break;
        mushroomAnim.SetTrigger("trigger_click");
        var t = mushroomAnim.Transform;
        // Each child is tested by count before it is fetched, so a mushroom with fewer children
        // still bounces and only loses the sparkle or the texture effect.
        if (t.ChildCount > 3) t.GetChild(3).GameObject.SetActive(true);
        if (t.ChildCount > 2 && t.GetChild(2).GameObject.GetComponent<Renderer>() is { } skin)
        {
            var m = skin.Material;
            // Eases the texture tiling from its present value to (1, 1) over 0.2 s.
            Tween.To(m, x => x.TextureTiling, (x, v) => x.TextureTiling = v, Vector2.One, 0.2f);
        }
    }

    /// <summary>The hero blasts the creature king: he goes away when she stands in his zone, else he shoves her back.</summary>
    public IEnumerator LemeshKingBlast(GameObject lemeshKing, bool goAway)
    {
        if (_hero != null) _hero.chanellOverride = true;
        playerAnimator?.SetBool("channel", true);
        AudioEvents.Post("PlayerFight");
        if (player != null) StartCoroutine(HelperFunctions.LookTowards(player.Transform, lemeshKing.Transform.Position, true, 20f));
        // The waits set the timing: the particles appear about 0.3 s after the start (0.1 + 0.2),
        // and channelling ends about 0.1 s later, at 0.4 s. The king reacts only then, so his
        // animation follows the blast.
        yield return new WaitForSeconds(0.1f);
        yield return new WaitForSeconds(0.2f);
        if (particlesBayhamPrefab != null && particlesBayham != null)
            Instantiate(particlesBayhamPrefab, particlesBayham.Transform.Position, particlesBayham.Transform.Rotation);
        yield return new WaitForSeconds(0.1f);
        playerAnimator?.SetBool("channel", false);
        var king = AnimatorOf(lemeshKing);
        if (goAway)
        {
            king?.SetTrigger("trigger_goAway");
            AudioEvents.Post("LemeshStopIdleBridge");
            AudioEvents.Post("LemeshChaseAway");
            // Switching this object off belongs to the chase-away branch alone; when he shoves her
            // back it stays as it was.
            GameObject.Find("LemeshBlock")?.SetActive(false);
        }
        else
        {
            king?.SetTrigger("trigger_push");
            AudioEvents.Post("LemeshHitReaction");
            playerAnimator?.SetTrigger("trigger_startle");
        }
    }

    /// <summary>
    /// The flag is static and outlives any one component, so without this reset one test's zone
    /// state would carry over into the next.
    /// </summary>
    internal static void ResetForTests() => inTheZone = false;
}
