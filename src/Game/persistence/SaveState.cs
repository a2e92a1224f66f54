namespace Shiftwood.Game;

/// <summary>
/// The save as the state dump and debug tools show it (see <see cref="Saving.Describe"/>): the
/// slots, the one selection would give now, and why there is none. Plain records, so any JSON
/// writer can serialise them.
/// </summary>
/// <param name="SelectedPreference">The preference "LocalSelectedSlot".</param>
/// <param name="Selected">The slot selection gives now; null with <paramref name="Problem"/> set when it would fail.</param>
/// <param name="Problem">Why there is no data or no selection; null when all is well.</param>
public sealed record SaveState(bool FileExists, int SelectedPreference, SaveSlotState? Selected, SaveSlotState[] Slots,
    int LiveSlots, int LevelUnlock, string? Problem);
