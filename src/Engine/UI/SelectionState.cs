namespace Shiftwood.Engine;

/// <summary>How a button or slider looks: idle, under the pointer, held down inside, or not interactable.</summary>
public enum SelectionState { Normal, Highlighted, Pressed, Disabled }
