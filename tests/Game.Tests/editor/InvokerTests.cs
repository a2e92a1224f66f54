using Shiftwood.Game.LevelEditor;

namespace Shiftwood.Game.Tests.editor;

public sealed class InvokerTests
{
    /// <summary>A command that writes what was called on it; "f" commands fail in every operation.</summary>
    private sealed class Probe(string id, List<string> calls) : ILevelEditorCommand
    {
        public override string ToString() => id;
        private void Call(string op)
        {
            if (id.StartsWith('f')) throw new LevelEditorException($"probe {id} cannot {op}");
            calls.Add(op + id);
        }
        public void Execute() => Call("x");
        public void ExecuteUndo() => Call("u");
        public void ExecuteRedo() => Call("r");
    }

    [Theory]
    // script: "x<id>" runs a new command, "u" undo, "r" redo, "n" runs a missing command
    [InlineData("x1 x2 u", "x1 x2 u2", "1", "2")]
    [InlineData("x1 x2 u r", "x1 x2 u2 r2", "1 2", "")]
    [InlineData("x1 x2 u u r", "x1 x2 u2 u1 r1", "1", "2")]
    [InlineData("x1 x2 u x3 r", "x1 x2 u2 x3", "1 3", "")]          // a new command ends the redo history
    [InlineData("u r x1 u u r r", "x1 u1 r1", "1", "")]                 // empty stacks: nothing happens
    [InlineData("x1 u n", "x1 u1", "", "1")]                            // a missing command is ignored
    [InlineData("x1 u xf", "x1 u1", "", "1")]                           // a failed command keeps the redo history
    public void The_history_runs_and_moves_commands_in_last_in_first_out_order(string script, string calls, string done, string undone)
    {
        using var world = new TestWorld(); // logs the failures
        var seen = new List<string>();
        var invoker = new Invoker();
        foreach (var step in script.Split(' '))
        {
            switch (step[0])
            {
                case 'x': invoker.Execute(new Probe(step[1..], seen)); break;
                case 'u': invoker.Undo(); break;
                case 'r': invoker.Redo(); break;
                case 'n': invoker.Execute(null); break;
            }
        }
        Assert.Equal(calls, string.Join(' ', seen));
        // Stacks enumerate from the top; read them bottom first.
        Assert.Equal(done, string.Join(' ', invoker.levelEditorCommands.Reverse()));
        Assert.Equal(undone, string.Join(' ', invoker.redoCommands.Reverse()));
    }

    [Fact]
    public void A_command_whose_undo_fails_stays_where_it_was()
    {
        using var world = new TestWorld();
        var seen = new List<string>();
        var invoker = new Invoker();
        invoker.levelEditorCommands.Push(new Probe("f1", seen)); // made before it could fail
        Assert.False(invoker.Undo());
        Assert.Single(invoker.levelEditorCommands);
        Assert.Empty(invoker.redoCommands);
        Assert.True(world.LoggedContaining("probe f1 cannot u"));
    }
}
