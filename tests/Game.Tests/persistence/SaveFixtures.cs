using System.Globalization;

namespace Shiftwood.Game.Tests.persistence;

/// <summary>
/// Base of the save tests: a fixed culture (the slot texts depend on it), this device's name, and
/// small builders for documents. xunit makes one instance per test and disposes it afterwards.
/// </summary>
public abstract class SaveTestBase : IDisposable
{
    public const string ThisDevice = "ThisDevice";
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    protected SaveTestBase(string culture = "en-US")
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
    }

    /// <summary>A fresh world whose device is <see cref="ThisDevice"/>.</summary>
    protected static TestWorld NewWorld()
    {
        var world = new TestWorld();
        world.Runtime.MakeCurrent();
        // The culture is left to follow the thread's, which the constructor fixed.
        Platform.Device = new LocalDeviceInfo { DeviceName = ThisDevice };
        return world;
    }

    public static SaveSlot Slot(int number, DateTime at, string device = ThisDevice, int progress = 0, bool deleted = false,
        int expansion = 0, int mid = 0, string last = "Level01_1") => new()
    {
        saveSlot = number,
        dateTime = at.ToString("G", CultureInfo.CurrentCulture),
        device = device,
        mainProgress = progress,
        expansionProgress = expansion,
        midLevelProgress = mid,
        lastLevelName = last,
        deleteFlag = deleted,
    };

    /// <summary>Writes the slots as the whole document.</summary>
    public static void Store(params SaveSlot[] slots) => Saving.StoreData(slots);

    /// <summary>The slots now in the file (fails the test when there are none to read).</summary>
    public static List<SaveSlot> Read() =>
        Saving.GetDataList(Saving.GetSaveDataString(false)) ?? throw new Xunit.Sdk.XunitException("no save data");

    public static int[] Numbers() => Read().Select(s => s.saveSlot).ToArray();

    public static DateTime Day(int day, int hour = 12) => new(2026, 1, day, hour, 0, 0);

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        GC.SuppressFinalize(this);
    }
}

/// <summary>Trigger volumes and colliders that walk into them, for the trigger components.</summary>
public static class Triggers
{
    /// <summary>A 2 × 2 × 2 trigger box at the origin carrying <typeparamref name="T"/>.</summary>
    public static T Zone<T>(TestWorld world, string name) where T : Behaviour, new()
    {
        var go = world.Create(name);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        box.IsTrigger = true;
        return go.AddComponent<T>();
    }

    /// <summary>A box collider far from the zone; <see cref="MoveIn"/> and <see cref="MoveOut"/> walk it.</summary>
    public static BoxCollider Body(TestWorld world, string name, string tag = "Untagged")
    {
        var go = world.Create(name, (100, 0, 100));
        if (tag != "Untagged") go.Tag = tag;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 1, 1);
        return box;
    }

    public static void MoveIn(TestWorld world, Collider body)
    {
        body.Transform.Position = Vector3.Zero;
        world.StepFixed();
    }

    public static void MoveOut(TestWorld world, Collider body)
    {
        body.Transform.Position = new Vector3(100, 0, 100);
        world.StepFixed();
    }
}
