using Shiftwood.Engine;

namespace Shiftwood.Testing;

public sealed partial class TestWorld
{
    /// <summary>Full path of a save file of this world ("SaveFile" gives the default file).</summary>
    public string SaveFilePath(string fileName = SaveFileStore.DefaultFileName)
    {
        Runtime.MakeCurrent();
        return SaveFile.Store.PathOf(fileName);
    }

    /// <summary>
    /// Until disposed, every atomic write on this thread dies after its temp file is on the disk and
    /// before the rename, as a crash at the worst moment would. The write throws an IOException.
    /// </summary>
    public static IDisposable CrashBeforeRename()
    {
        AtomicFile.BeforeRename = static (_, _) => throw new IOException("simulated crash before rename");
        return new RenameHookReset();
    }

    private sealed class RenameHookReset : IDisposable
    {
        public void Dispose() => AtomicFile.BeforeRename = null;
    }
}
