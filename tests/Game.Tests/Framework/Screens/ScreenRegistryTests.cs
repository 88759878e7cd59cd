/*
 * Holds the screen registry to the UIName values, the tab bar and the screen stack, so that an
 * identifier leads to the same kind of screen whichever way it is built.
 */
using Engine;
using Engine.Resources;
using Game.Framework;

namespace Tests.Framework.Screens;

public class ScreenRegistryTests : ScreenFixture
{
    [Fact]
    public void Every_screen_identifier_is_registered_exactly_once()
    {
        var counts = ScreenRegistry.Entries.GroupBy(e => e.Id).ToDictionary(g => g.Key, g => g.Count());
        // An identifier with no entry counts as 0, so missing and repeated ones are both listed,
        // for instance as "ShopLayer x0".
        var wrong = Enum.GetValues<UIName>().Where(id => counts.GetValueOrDefault(id) != 1)
            .Select(id => id + " x" + counts.GetValueOrDefault(id)).ToList();
        Assert.True(wrong.Count == 0, "registered other than once: " + string.Join(", ", wrong));
        Assert.Equal(Enum.GetValues<UIName>().Length, ScreenRegistry.Entries.Count);
    }

    [Fact]
    public void The_tab_screens_are_the_ones_the_tab_bar_opens()
    {
        // Both sides are sorted, so the order of the buttons does not matter.
        var bar = Enumerable.Range(1, 6).Select(Game.Main.UIBtnLayer.TabScreen).Order();
        Assert.Equal(bar, ScreenRegistry.Entries.Where(e => e.Kind == ScreenKind.Tab).Select(e => e.Id).Order());
    }

    public static TheoryData<UIName> Screens() => new(Enum.GetValues<UIName>());

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_registered_template_builds_the_screen_with_its_component_and_is_the_one_the_stack_loads(UIName id)
    {
        var entry = ScreenRegistry.Of(id);
        var screen = entry.Build(null);
        Assert.Equal(id.ToString(), screen.Name);
        Assert.True(screen.GetComponents<Component>().Any(entry.Component.IsInstanceOfType),
            id + " lacks its component " + entry.Component.Name);
        // The screen stack loads its screens by path: that path builds the same screen.
        var prefab = Host.Resources.Load<Prefab>(VQ_Layer.FOLDER + "/" + id);
        Assert.NotNull(prefab);
        var loaded = prefab!.Create();
        // Compares exact types: a subclass of the registered component would be found but would
        // fail here.
        Assert.Equal(entry.Component, loaded.GetComponents<Component>().Select(c => c.GetType()).First(entry.Component.IsAssignableFrom));
    }
}
