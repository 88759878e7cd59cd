/*
 * Builds the drawn skies of the start-up screen and of two story scenes and checks that no star's
 * rectangle overlaps the moon or, at start-up, the title lines. Stars collects the images by the
 * prefix of their object names, and Overlap compares world rectangles, so renaming these objects
 * breaks the lookups. StartAtMain has to run before anything is built.
 */
using Engine;
using Engine.Hosting;
using Engine.Ui;
using Game.Main.Templates;
using Tests.Framework.Screens;

namespace Tests.Main;

/// <summary>The drawn skies of the start-up screen and the story: no star lies on the title or the moon.</summary>
public class StartupArtTests : ScreenFixture
{
    private static List<RectTransform> Stars(Transform root) =>
        root.GetComponentsInChildren<Image>(true).Where(i => i.GameObject.Name.StartsWith("Star", StringComparison.Ordinal))
            .Select(i => i.RectTransform).ToList();

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not overlap.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Fact]
    public void The_start_up_sky_keeps_its_stars_off_the_title_and_the_moon()
    {
        StartAtMain();
        var root = StartupTemplates.BuildInit(null).Transform;
        var keepOff = new[] { "Moon", "TitleKo", "TitleEn", "Subtitle" }
            .Select(n => root.GetComponentsInChildren<RectTransform>(true).First(r => r.GameObject.Name == n)).ToList();
        // At full size, as the screen shows them once its opening has run (the title grows in from smaller).
        foreach (var k in keepOff)
            for (Transform? t = k; t != null && t != root; t = t.Parent) t.LocalScale = System.Numerics.Vector3.One;
        var stars = Stars(root);
        // The exact count guards the loops below: if no star were found by name, they would pass
        // without checking anything.
        Assert.Equal(9, stars.Count);
        foreach (var s in stars)
            foreach (var k in keepOff)
                Assert.False(Overlap(s.WorldRect, k.WorldRect), s.GameObject.Name + " lies on " + k.GameObject.Name);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_story_sky_keeps_its_stars_off_the_moon(int cut)
    {
        StartAtMain();
        // The scene is drawn into an empty root of 720 by 1280, so the positions are checked at
        // that one size.
        var root = new GameObject("cut", rect: true);
        ((RectTransform)root.Transform).Size = new System.Numerics.Vector2(720, 1280);
        StoryArt.DrawScene(root.Transform, cut);
        var moon = root.Transform.GetComponentsInChildren<RectTransform>(true).First(r => r.GameObject.Name == "Moon");
        var stars = Stars(root.Transform);
        Assert.Equal(8, stars.Count);
        Assert.All(stars, s => Assert.False(Overlap(s.WorldRect, moon.WorldRect), s.GameObject.Name + " lies on the moon"));
    }
}
