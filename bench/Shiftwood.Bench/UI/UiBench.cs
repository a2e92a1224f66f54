using System.Numerics;
using BenchmarkDotNet.Attributes;
using Shiftwood.Engine;
using Shiftwood.Testing;

namespace Shiftwood.Bench.UI;

/// <summary>
/// A menu the size of the start menu's settings screen: two canvases, a column of 12 buttons with
/// rich-text labels, a slider, and a save-slot list of 40 buttons in a scroll view (about 150 graphics).
/// <c>Frame</c> is a whole frame while the mouse moves over the column (hit test, hover changes, tints);
/// <c>DrawList</c> is the host's per-frame walk that fills the draw list.
/// </summary>
[MemoryDiagnoser]
public class UiBench
{
    private TestWorld _world = null!;
    private InputState _input = null!;
    private EventSystem _events = null!;
    private readonly List<UiDrawItem> _items = new(512);
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld(screenWidth: 1920, screenHeight: 1080);
        _world.Create<GestureRecognizer>("InputManager");
        var back = _world.UI.CreateCanvas("Back");
        _world.UI.CreateImage("Dimmer", back, Vector2.Zero, new Vector2(1920f, 1080f), new Color(0f, 0f, 0f, 0.85f));
        var canvas = _world.UI.CreateCanvas("Menu", sortOrder: 1);
        var column = _world.UI.CreateRect("Column", canvas, new Vector2(-500f, 0f), new Vector2(400f, 1000f));
        column.GameObject.AddComponent<CanvasGroup>();
        for (int i = 0; i < 12; i++)
        {
            var b = _world.UI.CreateButton("B" + i, column, new Vector2(0f, 440f - 80f * i), new Vector2(300f, 70f));
            var label = _world.UI.CreateRect("Label", b, Vector2.Zero, new Vector2(300f, 70f)).GameObject.AddComponent<RichText>();
            label.Text = "<b>Option</b> <color=#FFCC00>" + i + "</color>";
        }
        _world.UI.CreateSlider("Volume", canvas, new Vector2(300f, 400f), new Vector2(600f, 40f));
        var list = _world.UI.CreateScrollView("Saves", canvas, new Vector2(300f, -100f), new Vector2(600f, 700f), 40 * 150f);
        for (int i = 0; i < 40; i++)
        {
            var slot = _world.UI.CreateButton("Slot" + i, list.Content!, new Vector2(0f, -80f - 150f * i), new Vector2(500f, 130f), anchor: new Vector2(0.5f, 1f));
            _world.UI.CreateRect("Text", slot, Vector2.Zero, new Vector2(480f, 40f)).GameObject.AddComponent<Text>().Text = "Save " + i;
        }
        _input = _world.Input.State;
        _events = _world.UI.System;
        _world.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame()
    {
        _frame++;
        _input.SetMousePosition(new Vector2(460f, 80f + (_frame % 120) * 8f));
        _world.Step();
    }

    [Benchmark]
    public int DrawList()
    {
        _items.Clear();
        _events.CollectDrawItems(_items);
        return _items.Count;
    }
}
