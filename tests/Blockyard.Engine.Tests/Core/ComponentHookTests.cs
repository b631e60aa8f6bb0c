namespace Blockyard.Engine.Tests;

/// <summary>The frame and GUI passes reach every component with a hook of its own, also one its base class gives it, in the order they were added.</summary>
public sealed class ComponentHookTests
{
    private abstract class Journaled : Component
    {
        public List<string> Journal = null!;
        public string Label = "";
    }

    private sealed class FrameOnly : Journaled
    {
        protected override void OnFrame() => Journal.Add($"{Label} frame");
    }

    private class GuiAndFrame : Journaled
    {
        protected override void OnFrame() => Journal.Add($"{Label} frame");
        protected override void OnGui() => Journal.Add($"{Label} gui");
    }

    // Its hooks come from its base class only.
    private sealed class Inherited : GuiAndFrame;

    private sealed class Quiet : Journaled;

    [Fact]
    public void HooksRunInTheOrderTheComponentsWereAddedWhereverTheyAreDeclared()
    {
        using var rig = new EngineRig();
        var journal = new List<string>();
        var host = new SceneObject("host");
        void Add<T>(string label) where T : Journaled, new()
        {
            var c = host.AddComponent<T>();
            (c.Journal, c.Label) = (journal, label);
        }
        Add<Inherited>("a");
        Add<Quiet>("b");
        Add<FrameOnly>("c");
        Add<GuiAndFrame>("d");
        rig.Step();
        journal.Clear();

        rig.Step();

        Assert.Equal(["a frame", "c frame", "d frame"], journal.Where(e => e.EndsWith("frame")));
        var gui = journal.Where(e => e.EndsWith("gui")).ToList();
        Assert.NotEmpty(gui);
        Assert.All(gui.Chunk(2), pair => Assert.Equal(["a gui", "d gui"], pair));
    }
}
