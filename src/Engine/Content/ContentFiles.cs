namespace Shiftwood.Engine;

/// <summary>
/// Where content files come from: the content folder on disk, or files held in memory (tests,
/// tools). Paths are relative to the content root with forward slashes ("scenes/Level01_1.json").
/// </summary>
public abstract class ContentFiles
{
    /// <summary>Shown in messages: the folder's path, or "memory".</summary>
    public abstract string Description { get; }

    /// <summary>The file's bytes (without a UTF-8 byte order mark), or null when there is no such file.</summary>
    public abstract byte[]? Read(string relativePath);

    /// <summary>Names (without ".json") of the JSON files directly in a folder, in ordinal order.</summary>
    public abstract IReadOnlyList<string> List(string folder);

    public static ContentFiles FromDirectory(string root) => new DirectoryFiles(root);

    /// <summary>Files given as text; anything not given is looked up in <paramref name="fallback"/> when there is one.</summary>
    public static ContentFiles InMemory(IEnumerable<KeyValuePair<string, string>> files, ContentFiles? fallback = null) => new MemoryFiles(files, fallback);

    internal static byte[] StripBom(byte[] bytes) =>
        bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? bytes[3..] : bytes;

    private sealed class DirectoryFiles(string root) : ContentFiles
    {
        public override string Description => root;

        public override byte[]? Read(string relativePath)
        {
            var full = Path.Combine(root, relativePath);
            try { return File.Exists(full) ? StripBom(File.ReadAllBytes(full)) : null; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }

        public override IReadOnlyList<string> List(string folder)
        {
            var dir = Path.Combine(root, folder);
            if (!Directory.Exists(dir)) return Array.Empty<string>();
            var names = new List<string>();
            foreach (var f in Directory.EnumerateFiles(dir, "*.json")) names.Add(Path.GetFileNameWithoutExtension(f));
            names.Sort(StringComparer.Ordinal);
            return names;
        }
    }

    private sealed class MemoryFiles : ContentFiles
    {
        private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);
        private readonly ContentFiles? _fallback;

        public MemoryFiles(IEnumerable<KeyValuePair<string, string>> files, ContentFiles? fallback)
        {
            foreach (var (path, text) in files) _files[path.Replace('\\', '/')] = System.Text.Encoding.UTF8.GetBytes(text);
            _fallback = fallback;
        }

        public override string Description => _fallback == null ? "memory" : "memory over " + _fallback.Description;

        public override byte[]? Read(string relativePath) =>
            _files.TryGetValue(relativePath, out var b) ? b : _fallback?.Read(relativePath);

        public override IReadOnlyList<string> List(string folder)
        {
            var names = new SortedSet<string>(StringComparer.Ordinal);
            var prefix = folder.TrimEnd('/') + "/";
            foreach (var path in _files.Keys)
                if (path.StartsWith(prefix, StringComparison.Ordinal) && path.EndsWith(".json", StringComparison.Ordinal) && path.IndexOf('/', prefix.Length) < 0)
                    names.Add(path[prefix.Length..^5]);
            if (_fallback != null) foreach (var n in _fallback.List(folder)) names.Add(n);
            return names.ToArray();
        }
    }
}
