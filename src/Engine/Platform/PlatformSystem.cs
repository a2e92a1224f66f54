namespace Shiftwood.Engine;

/// <summary>
/// The platform services of one runtime. The host installs the implementations it chose before
/// the first scene; whatever it leaves unset is the local implementation, made on first use (the
/// game service keeps its record in the runtime's persistent data folder and uses its clock; it
/// starts without achievements, so the host gives it the game's with <see cref="LocalGameService.Define"/>
/// before play, and until then refuses reports as a remote service refuses unknown identifiers).
/// </summary>
public sealed class PlatformSystem : RuntimeSystem
{
    private IGameService? _gameService;
    private IHaptics? _haptics;
    private IReviewPrompt? _reviewPrompt;
    private ICloudStore? _cloudStore;
    private IDeviceInfo? _device;

    public IGameService GameService
    {
        get => _gameService ??= new LocalGameService(Runtime.PersistentDataPath, clock: Runtime.Clock);
        set => _gameService = value ?? throw new ArgumentNullException(nameof(value), "GameService cannot be null");
    }

    public IHaptics Haptics
    {
        get => _haptics ??= new LocalHaptics();
        set => _haptics = value ?? throw new ArgumentNullException(nameof(value), "Haptics cannot be null");
    }

    public IReviewPrompt ReviewPrompt
    {
        get => _reviewPrompt ??= new LocalReviewPrompt();
        set => _reviewPrompt = value ?? throw new ArgumentNullException(nameof(value), "ReviewPrompt cannot be null");
    }

    public ICloudStore CloudStore
    {
        get => _cloudStore ??= new LocalCloudStore();
        set => _cloudStore = value ?? throw new ArgumentNullException(nameof(value), "CloudStore cannot be null");
    }

    public IDeviceInfo Device
    {
        get => _device ??= new LocalDeviceInfo();
        set => _device = value ?? throw new ArgumentNullException(nameof(value), "Device cannot be null");
    }
}
