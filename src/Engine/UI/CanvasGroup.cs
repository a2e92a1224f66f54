namespace Shiftwood.Engine;

/// <summary>
/// Fades and locks a whole branch of the interface at once: everything below is drawn with its alpha
/// multiplied by <see cref="Alpha"/>, buttons below are not interactable while <see cref="Interactable"/>
/// is off, and nothing below catches the pointer while <see cref="BlocksRaycasts"/> is off. Groups
/// nest (alphas multiply, switches must all be on) unless one ignores the groups above it.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    [SerializeField]
    public float Alpha
    {
        get => _alpha;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), $"Alpha NaN on canvas group '{owner?.Name ?? "(unattached)"}'");
            _alpha = Mathf.Clamp01(value);
        }
    }

    [SerializeField] public bool Interactable { get; set; } = true;
    [SerializeField] public bool BlocksRaycasts { get; set; } = true;
    [SerializeField] public bool IgnoreParentGroups { get; set; }
}
