/*
 * Builds a complete yard around one MotherInteraction and gives tests the means to drive it. The
 * constructor creates the actors, props and waypoints, hands them to the script while its host is
 * inactive, then activates the host and steps the world twice. From there a test acts through
 * Enter, MotherEnters and Tap, moves time on through World, and reads the result from Posts,
 * Locked and the public fields. The class has no Dispose, so whoever creates a scene must dispose
 * its World. Animated is static and also serves StoryPiecesTests, which builds its own smaller
 * worlds.
 */
namespace Shiftwood.Game.Tests.levels.story;

/// <summary>
/// A small first-level yard built in code: the game manager, a camera looking down on a walkable
/// floor, the hero on "Player" (animator on "Dino"), the mother (agent on "Mother", animator on its
/// child), the two rose beds with their roses, the spikes and the named waypoints the story walks to.
/// Tap targets sit on layer 13, as in the level.
/// </summary>
internal sealed class StoryScene
{
    /// <summary>
    /// ValveScene in StoryPiecesTests writes the same 13 as a literal, so a change of layer has to
    /// be made in both places.
    /// </summary>
    public const int TapLayer = 13;

    /// <summary>
    /// A ":bool" ending marks a bool parameter, and a name without it becomes a trigger; Animated
    /// does the parsing. A parameter that a story script starts to use has to be listed here or for
    /// the mother below.
    /// </summary>
    private static readonly string[] HeroParams = ["trigger_wave", "trigger_hug", "trigger_castLeftStaff", "trigger_startle", "trigger_fallWeb", "trigger_idle", "channel:bool", "walk:bool", "down:bool"];
    private static readonly string[] MotherParams = ["trigger_wave", "trigger_hug", "trigger_castLeftStaff", "trigger_startle", "channel:bool", "walk:bool"];

    public readonly TestWorld World;
    public readonly MotherInteraction Story;
    public readonly Player Hero;
    public readonly Animator HeroAnim, MotherAnim, Rose, Spike1, Spike2, Spike3, Spike4;
    public readonly Collider HeroCollider, MotherCollider;
    public readonly Animator[] Roses2, Roses3;
    public readonly Collider Stecak;

    public StoryScene()
    {
        World = new TestWorld();
        var w = World;
        w.Create("GameManager").AddComponent<GameManager>();
        var cam = w.Create("Main Camera", new Vector3(0, 60, -1));
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        // The one-unit offset in z keeps the view off the vertical, where LookAt would have no
        // defined roll.
        cam.Transform.LookAt(Vector3.Zero);
        w.Create("InputManager").AddComponent<GestureRecognizer>();
        w.Create("Floor").AddComponent<NavSurface>().AddBox(new Vector3(0, -0.25f, 0), new Vector3(80, 0.5f, 80));

        var hero = w.Create("Player", new Vector3(-10, 0, -10));
        hero.AddComponent<NavMeshAgent>();
        var heroBody = hero.AddComponent<SphereCollider>();
        heroBody.IsTrigger = true;
        // Kept because Enter passes this collider along with the waypoint name, so that the event
        // names the hero as the one who arrived.
        HeroCollider = heroBody;
        HeroAnim = Animated(w, "Dino", hero, HeroParams);
        Hero = hero.AddComponent<Player>();

        var mother = w.Create("Mother", new Vector3(10, 0, 10));
        mother.Layer = TapLayer;
        mother.AddComponent<NavMeshAgent>();
        var motherBody = mother.AddComponent<BoxCollider>();
        motherBody.IsTrigger = true;
        motherBody.Size = new Vector3(2, 2, 2);
        MotherCollider = motherBody;
        MotherAnim = Animated(w, "MotherModel", mother, MotherParams);

        Rose = Animated(w, "Rose", null, ["trigger_bloom", "trigger_click"]);
        Spike1 = Spike(w, "Spike1"); Spike2 = Spike(w, "Spike2"); Spike3 = Spike(w, "Spike3"); Spike4 = Spike(w, "Spike4");
        // The beds differ in size, two roses and three, so code that assumes a fixed number of
        // roses or mixes up the beds is easier to catch.
        Roses2 = [Animated(w, "Rose2a", null, ["trigger_bloom"]), Animated(w, "Rose2b", null, ["trigger_bloom"])];
        Roses3 = [Animated(w, "Rose3a", null, ["trigger_bloom"]), Animated(w, "Rose3b", null, ["trigger_bloom"]), Animated(w, "Rose3c", null, ["trigger_bloom"])];
        var stecak = w.Create("Stecak");
        Stecak = stecak.AddComponent<BoxCollider>();
        // Only the collider is off, while its object stays active; a test can therefore watch
        // Stecak.Enabled for the change.
        Stecak.Enabled = false;

        // These are bare objects with a name and a position. They get no collider here, so arrival
        // is announced by a test through Enter or MotherEnters, and the spelling of each name must
        // match what the story looks up.
        foreach (var (name, at) in new[]
        {
            ("GreetingsWaypointPlayer", new Vector3(-2, 0, 0)), ("GreetingsWaypointMother", new Vector3(2, 0, 0)),
            ("WateringWaypointMother", new Vector3(5, 0, 5)), ("Lemesh1WaypointMother", new Vector3(15, 0, 0)),
            ("Lemesh2WaypointMother", new Vector3(15, 0, 10)), ("Lemesh2WaypointPlayer", new Vector3(-15, 0, 10)),
            ("LemeshLookAtTarget1", new Vector3(20, 0, -5)), ("LemeshLookAtTarget2", new Vector3(20, 0, 15)),
            ("LemeshLookAtTarget3", new Vector3(-20, 0, 15)), ("WaypointHouseBack", new Vector3(0, 0, 30)),
            ("PathBlockerMostBefore", new Vector3(0, 0, -30)),
        })
            w.Create(name, at);

        var host = w.Create("Story");
        // Keeps the script from running while its fields are still null. Every assignment below
        // must stay ahead of the SetActive(true) at the end.
        host.SetActive(false);
        Story = host.AddComponent<MotherInteraction>();
        var s = Story;
        s.motherAnimator = MotherAnim;
        s.ruzaAnimator = Rose;
        s.particlesClouds1 = Hidden(w, "Cloud1"); s.particlesClouds2 = Hidden(w, "Cloud2"); s.particlesClouds3 = Hidden(w, "Cloud3");
        // The four tap targets take the corners at x and z of plus or minus 20. With boxes 4 wide
        // they stay well apart, so a tap on one cannot hit another.
        s.ruzaWateringTrigger2 = TapTarget(w, "RuzaWateringTrigger2", new Vector3(-20, 0, -20));
        s.ruzaWateringTrigger3 = TapTarget(w, "RuzaWateringTrigger3", new Vector3(20, 0, -20));
        s.roses2 = Roses2; s.roses3 = Roses3;
        s.lemeshSpike01Animator = Spike1; s.lemeshSpike02Animator = Spike2; s.lemeshSpike03Animator = Spike3; s.lemeshSpike04Animator = Spike4;
        // The caps start visible, unlike the objects made with Hidden, so here the change to look
        // for is their disappearance.
        s.groundCap1 = w.Create("Cap1"); s.groundCap2 = w.Create("Cap2"); s.groundCap3 = w.Create("Cap3"); s.groundCapLemesh = w.Create("CapLemesh");
        s.lemesh2ClickCollider = TapTarget(w, "Lemesh2ClickCollider", new Vector3(-20, 0, 20));
        s.lemesh3ClickCollider = TapTarget(w, "Lemesh3ClickCollider", new Vector3(20, 0, 20));
        s.chaseTrigger = Hidden(w, "Chase");
        s.stecakCollider = Stecak;
        s.originalStecak = w.Create("OriginalStecak"); s.originalHus = w.Create("OriginalHus");
        s.husoTrigger = w.Create("HusTrigger");
        s.lastLemeshPathBlocker = Hidden(w, "LastBlocker"); s.mostObstacle = Hidden(w, "MostObstacle");
        s.timelineLemesh = Hidden(w, "FarewellTimeline");
        s.motherTimelinePosition = w.Create("MotherTimelinePosition", new Vector3(5, 0, 20));
        s.playerTimelinePosition = w.Create("PlayerTimelinePosition", new Vector3(-5, 0, 20));
        s.cameraTriggerFin = Hidden(w, "CameraFin"); s.waypointFin = Hidden(w, "WaypointFin");
        s.ruzaTutorial2 = Hidden(w, "RuzaTut2"); s.ruzaTutorial3 = Hidden(w, "RuzaTut3");
        s.lemeshTutorial1 = Hidden(w, "LemeshTut1"); s.lemeshTutorial2 = Hidden(w, "LemeshTut2"); s.walkTutorial = Hidden(w, "WalkTut");
        s.ruzaTutorial2TV = Hidden(w, "RuzaTut2TV"); s.lemeshTutorial1TV = Hidden(w, "LemeshTut1TV");
        host.SetActive(true);
        w.Step(2);
    }

    /// <summary>
    /// Makes an animator with one resting state and no transitions, so a trigger stays set until a
    /// test resets it and can be checked long after it fired. With a parent, the object keeps its
    /// local pose and so moves along with that parent.
    /// </summary>
    public static Animator Animated(TestWorld w, string name, GameObject? parent, string[] parameters)
    {
        var go = w.Create(name);
        if (parent != null) go.Transform.SetParent(parent.Transform, false);
        // "walk:bool" loses its last five characters and becomes a parameter "walk" of type bool,
        // while "trigger_hug" stays whole and becomes a trigger. Names go into the JSON unescaped,
        // so they must not contain quotes or backslashes.
        var list = string.Join(", ", parameters.Select(p => p.EndsWith(":bool")
            ? $$"""{ "name": "{{p[..^5]}}", "type": "bool" }"""
            : $$"""{ "name": "{{p}}", "type": "trigger" }"""));
        var anim = go.AddComponent<Animator>();
        anim.RuntimeAnimatorController = AnimatorController.FromJson(name, $$"""{ "defaultState": "rest", "parameters": [ {{list}} ], "states": [ { "name": "rest", "length": 1 } ] }""");
        return anim;
    }

    /// <summary>
    /// The object is hidden only after its animator is set up, and the returned reference lets a
    /// test check both the triggers and whether the spike has appeared.
    /// </summary>
    private static Animator Spike(TestWorld w, string name)
    {
        var a = Animated(w, name, null, ["trigger_up", "trigger_down"]);
        a.GameObject.SetActive(false);
        return a;
    }

    private static GameObject Hidden(TestWorld w, string name)
    {
        var go = w.Create(name);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Starts inactive, so it must be switched on, by the story or by the test, before Tap can
    /// reach it.
    /// </summary>
    private static GameObject TapTarget(TestWorld w, string name, Vector3 at)
    {
        var go = w.Create(name, at);
        go.Layer = TapLayer;
        go.AddComponent<BoxCollider>().Size = new Vector3(4, 2, 4);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Goes through the static GameManager and not through a field of this scene, so it is
    /// meaningful only while a scene's world is alive.
    /// </summary>
    public static bool Locked => GameManager.instance!.cinematic;

    public int Posts(string name, AudioAction action = AudioAction.Play) =>
        World.Audio.Recorded.Count(p => p.Event == name && p.Action == action);

    public void Enter(string waypoint) => EventManager.FireEnteredWaypointEvent(waypoint, HeroCollider);

    /// <summary>
    /// Raises a different event from Enter, with the mother's collider, so the same waypoint name
    /// can mean one thing for her and another for the hero.
    /// </summary>
    public void MotherEnters(string waypoint) => EventManager.FireEnteredWaypointOtherEvent(waypoint, MotherCollider);

    /// <summary>
    /// Projects the target to the screen and taps there, so the hit goes through the camera and the
    /// colliders as a real touch would.
    /// </summary>
    public void Tap(GameObject target) => World.Input.Tap(World.Input.ScreenPointOf(target));

    /// <summary>Waters both beds, first <paramref name="first"/>, and plays the first spike up to the appearance of the second one.</summary>
    public void WaterBothAndRaiseSecondSpike(int first = 2)
    {
        // Both targets are switched on by hand, which skips the part of the story that leads up to
        // the watering.
        Story.ruzaWateringTrigger2!.SetActive(true);
        Story.ruzaWateringTrigger3!.SetActive(true);
        // Only the value 2 starts with the second bed; any other value, such as 3, starts with the
        // third. The two taps follow each other with no time run between them.
        Tap(first == 2 ? Story.ruzaWateringTrigger2 : Story.ruzaWateringTrigger3);
        Tap(first == 2 ? Story.ruzaWateringTrigger3 : Story.ruzaWateringTrigger2);
        // The mother's arrival is fired after 4.4 s instead of waiting for her to walk. The last
        // run adds 0.7 + 1.4 + 1.0 = 3.1 s, so the caller gets control back 7.5 s after the taps
        // and should time later checks from there.
        World.RunFor(4.4);
        MotherEnters("Lemesh1WaypointMother");
        World.RunFor(0.7 + 1.4 + 1.0);
    }
}
