namespace Shiftwood.Engine;

/// <summary>
/// Every audio event name the game posts or acts on, in one place. Game code refers to these
/// names, and the sound bank is checked against this list: a name the game posts must have a
/// sound, and a sound nobody posts is dead weight (or a typo).
/// </summary>
public static class AudioEventNames
{
    /// <summary>All names, in ordinal order.</summary>
    public static IReadOnlyList<string> All => Names;

    /// <summary>Names the game only ever uses with an action (stop, stop-all, pause, resume, volume, pitch), never plays.</summary>
    public static IReadOnlyList<string> ActionOnly => ActionOnlyNames;

    public static bool IsKnown(string name) => Set.Contains(name);

    private static readonly string[] Names =
    [
        "Ambient", "Ambient2", "AmbientRain", "BigTree", "BigTreeArm", "Biljka", "BirdsCritter",
        "BridgeColapse", "BridgeDown", "BridgeUp", "ButtonBirth", "ButtonClick", "ButtonHover",
        "ButtonToggle", "ButtonToggleOff", "ButtonToggleOn", "CartSqueak", "CinematicMotherDeath",
        "CoveyorStart", "CreatureClick", "Credits", "EndCinematic", "FinaleMenu", "FirstLemesh",
        "FixStecak", "FrogEatPlayer", "FrogJumpLilly", "GearSound", "GljivaJump", "HoloTree",
        "HoloTreeOn", "IdleLemesh", "LaserSolved", "LaserStart", "LavaCartDrop", "LavaCartFill",
        "LemeshBridge", "LemeshChaseAway", "LemeshClimbBridge", "LemeshClose", "LemeshDown",
        "LemeshFaildGrab", "LemeshFightOpen", "LemeshGlow", "LemeshGoDown", "LemeshHandForward",
        "LemeshHandPullDown", "LemeshHandRaiseUp", "LemeshHitPuzzle", "LemeshHitReaction", "LemeshIdle",
        "LemeshLoop", "LemeshMove", "LemeshOpen", "LemeshSlapNo", "LemeshSlice", "LemeshSolved",
        "LemeshStep", "LemeshStopIdleBridge", "LemeshWalkAway", "LevelClick", "LevelEnd", "LevelEnter",
        "LevelStart", "LevelUnlock", "LokvanjClose", "LokvanjEat", "LokvanjOpen", "MalaDinaCall",
        "MillStart", "MomCall", "MomHug", "MomRain", "MomWave", "MoveLever", "Mushrooms", "OpenMenu",
        "PanelBirth", "PanelBirth4", "PitchUp", "PlayerCall", "PlayerFall", "PlayerFight",
        "PlayerGroundStaff", "PlayerRain", "PlayerStaffPickup", "PlayerStepOnWeb", "PlayerStickThrow",
        "PlayerSurprise", "PlayerWakeUp", "PuzzleEndRobotTurning", "PuzzleGear", "PuzzleGear2",
        "PuzzleRuined", "PuzzleSolved", "RabbitCritter", "RampaUp", "RedBirdFlap", "RedBirdFlying",
        "RedBirdFlyingStop", "RedBirdIdle", "RedBirdLand", "RedBirdTakeOf", "RobotFallApart",
        "RobotFallApartIdle", "RobotMove", "RobotSolveCin", "RobotWakeUp", "Save", "SecondTutorial",
        "SetDragParticleVolume", "SpiderBlink", "SpiderDrop", "SpiderGrab", "SpiderHead", "SpiderHit",
        "SpiderIdleLegs", "SpiderMakesBridge", "SpiderOpen", "SpiderStepAwayRight", "SpiderStepOut",
        "SpiderWave", "Spit", "SplashLogo", "StaffChannel", "StaffDrop", "StaffIdle", "StaffLeft", "StaffPullDown",
        "StartMusic", "StartMusicHouse", "StartMusicLemesh", "StartMusicPuzzle", "StecakEnd",
        "StecakOn", "StickDrop", "StopMusic", "StopSecondTutorial", "TapTutorial", "TapTutorialTV",
        "TeleportIn", "Thunder", "ThunderStrong", "TileCenterIdle", "TileCenterTurn", "TileClick",
        "TileDown", "TileDrag", "TileMove1", "TileMove2", "TileMove3", "TileMove4", "TileMove5",
        "TileMove6", "TileWaterDown", "TileWaterUp", "TrackSpark", "TrainHorn", "TrainStart",
        "TrainStop", "TreeMagicFlower", "TreeMagicNoFlower", "TreeOpen", "TreeWave", "TurnOver",
        "VozMove", "WagonMove", "WalkingStart", "WalkingStone", "WalkingStop", "WalkingWood",
        "WaterEndDown", "WaterEndUp", "WebBreak", "WizardFlower", "WizardSpell", "WizardSpellFrog",
    ];

    private static readonly string[] ActionOnlyNames =
        ["Credits", "LevelEnd", "OpenMenu", "PitchUp", "SetDragParticleVolume", "StartMusicHouse"];

    private static readonly HashSet<string> Set = new(Names, StringComparer.Ordinal);
}
