namespace Shiftwood.Game;

/// <summary>
/// Floating rock fragments of the map: each child bobs for ever between its starting height and a
/// height of its own, each leg with its own pace, so no two drift together. Big fragments (tag
/// "FragmentBig") drift less and slower.
/// </summary>
public sealed class MapFragments : Behaviour
{
    public const string BigTag = "FragmentBig";

    [NonSerialized] private readonly List<Tween> _bobs = new();

    protected override void Start()
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            bool big = child.GameObject.CompareTag(BigTag);
            float reach = big ? Random.Range(-2f, 2f) : Random.Range(-3f, 3f);
            float up = big ? Random.Range(5f, 7f) : Random.Range(2f, 4f);
            float down = big ? Random.Range(5f, 7f) : Random.Range(2f, 4f);
            float y = child.LocalPosition.Y;
            var bob = Tween.Sequence()
                .Append(child.LocalMoveY(y + reach, up).SetEase(Ease.InOutSine))
                .Append(child.LocalMoveY(y, down).SetEase(Ease.InOutSine))
                .SetLoops(-1);
            _bobs.Add(bob);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var bob in _bobs) bob.Kill();
        _bobs.Clear();
    }
}
