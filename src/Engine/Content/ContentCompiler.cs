using System.Text.Json;

namespace Shiftwood.Engine;

/// <summary>
/// Reads one scene or prefab file into definitions, checking every name and value against the
/// component classes and the content folder. It never throws on bad data: each problem goes to the
/// file's report and the faulty part is left out, so one pass finds every error of the file.
/// The file format is described on <see cref="ContentDatabase"/>. This file holds the two entry
/// points; the aspects are ContentCompiler.Objects, .Grids, .Components, .Values, .Scalars and
/// .Messages (how each problem is worded).
/// </summary>
internal sealed partial class ContentCompiler
{
    /// <summary>
    /// Says what the JSON object stands for, and so which keys fit. Object is a full entry that may
    /// name a prefab, Patch changes a child inside an instance, and GridInstance changes an
    /// instance that the grid notation has just made.
    /// </summary>
    private enum Mode { Object, Patch, GridInstance }

    private readonly ContentDatabase _db;
    /// <summary>
    /// Supplies the report that errors go to, and is also stored in each reference value so that a
    /// later step can tell which file the name was written in.
    /// </summary>
    private readonly FileUnit _file;

    private ContentCompiler(ContentDatabase db, FileUnit file)
    {
        _db = db;
        _file = file;
    }

    private ContentReport Report => _file.Report;

    /// <summary>
    /// Paths travel through the walk as JPath and become text only when a problem is reported, here
    /// or in the direct calls to Report.UnknownName.
    /// </summary>
    private void Error(JPath path, string message) => Report.Error(path.ToString(), message);

    public static SceneUnit CompileScene(ContentDatabase db, FileUnit file, JsonElement root)
    {
        var c = new ContentCompiler(db, file);
        var roots = new List<NodeDef>();
        // A root of the wrong kind still yields a unit, with an empty list of roots and the error
        // in the report, so callers get a SceneUnit either way.
        if (root.ValueKind != JsonValueKind.Object)
            c.Error(JPath.Root, $"a scene file is an object {{\"objects\": [...]}}, found {Describe(root)}");
        else
        {
            c.CheckDuplicateKeys(root, JPath.Root);
            foreach (var p in root.EnumerateObject())
            {
                if (p.Name == "objects") c.CompileEntries(p.Value, JPath.Root.Key("objects"), roots);
                else c.UnknownKey(JPath.Root.Key(p.Name), p.Name, ["objects"]);
            }
        }
        return new SceneUnit { File = file, Roots = roots };
    }

    public static PrefabUnit CompilePrefab(ContentDatabase db, FileUnit file, string name, JsonElement root)
    {
        var c = new ContentCompiler(db, file);
        if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("objects", out _))
        {
            // A set of root objects: written like a scene, placed at the top of one.
            var roots = new List<NodeDef>();
            c.CheckDuplicateKeys(root, JPath.Root);
            foreach (var p in root.EnumerateObject())
            {
                if (p.Name == "objects") c.CompileEntries(p.Value, JPath.Root.Key("objects"), roots);
                else c.Error(JPath.Root.Key(p.Name), $"a set of root objects holds only 'objects', found '{p.Name}'");
            }
            return new PrefabUnit { Name = name, File = file, Roots = roots };
        }
        var def = c.CompileObject(root, JPath.Root, Mode.Object);
        if (def != null) def.Name ??= name;
        return new PrefabUnit { Name = name, File = file, Root = def };
    }
}
