/*
 * Draws textures and meshes through the real window's devices and reads their upload counters, to
 * show that a copy is dropped once its owner has been garbage collected and kept while the owner
 * is reachable. One test draws small objects of its own, the other pushes and pops game screens.
 * In both, a garbage collection has to come before ReleaseUnused, and the counters are read after
 * it. A separate class checks the allocator trim and needs no window.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Hosting;
using Engine.Resources;
using Game.Framework;

namespace Engine.Raylib.Tests;

/// <summary>The window's devices let go of the graphics-card copies of pages and meshes nothing uses any more.</summary>
[Collection("window")]
public class DeviceCacheTests
{
    [SkippableFact]
    public void Textures_and_meshes_whose_owners_were_collected_are_unloaded_and_live_ones_kept()
    {
        WindowSkip.IfNot(DesktopHost.HasDisplay(), "no display");
        var folder = Path.Combine(Path.GetTempPath(), "device-cache-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = WindowSkip.Open(() => (DesktopHost.TryOpen(new DesktopHostOptions
            {
                Title = "device cache test", DataFolder = folder, FontPath = GlyphFontTests.FontPath, Audio = false, EchoLog = false,
            }, out var failure), failure));
            var render = host.RaylibRender;
            var world = host.RaylibWorld;
            var kept = new Texture("kept", 4, 4);
            var keptMesh = Mesh("kept");
            // Later counts are compared with these, since opening the window may already have
            // uploaded something.
            var texturesBefore = render.UploadedTextureCount;
            var meshesBefore = world.UploadedMeshes;
            var cornersBefore = world.UploadedVertices;

            DrawOnce(render, world, kept, keptMesh);
            DrawThrowaways(render, world, 3);
            // One kept pair and three throwaway pairs make 4 textures and 4 meshes; at three
            // corners a mesh, that is 12 corners.
            Assert.Equal(texturesBefore + 4, render.UploadedTextureCount);
            Assert.Equal(meshesBefore + 4, world.UploadedMeshes);
            Assert.Equal(cornersBefore + 12, world.UploadedVertices);

            // The second collection reclaims objects that had to wait for their finalizers in the
            // first.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            // Three, not four: kept and keptMesh are used again below, so they stay reachable
            // through the collection.
            Assert.Equal(3, render.ReleaseUnused());
            Assert.Equal(3, world.ReleaseUnused());
            Assert.Equal(texturesBefore + 1, render.UploadedTextureCount);
            Assert.Equal(meshesBefore + 1, world.UploadedMeshes);
            Assert.Equal(cornersBefore + 3, world.UploadedVertices);
            // What is still in use stays uploaded and draws.
            DrawOnce(render, world, kept, keptMesh);
            Assert.Equal(texturesBefore + 1, render.UploadedTextureCount);
            Assert.Equal(0, render.ReleaseUnused());
            // Keeps both objects reachable past the last ReleaseUnused; otherwise the runtime
            // could collect them right after their final draw and the expected 0 might not hold.
            GC.KeepAlive(kept);
            GC.KeepAlive(keptMesh);
        }
        finally
        {
            // The host is disposed on leaving the try block, so it has closed before its data
            // folder goes. An IOException here is swallowed so that leftover files don't decide
            // the test's result.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [SkippableFact]
    public void Opening_and_closing_the_screens_again_and_again_leaves_the_devices_holding_what_they_held()
    {
        // A window left open for hours must not gather pages, meshes or mesh corners each time a screen
        // (the hero screen with its preview among them) is opened and closed again.
        using var session = WindowShotSession.Open("screen cycle cache", "screen-cache", "SCREEN_CACHE_SHOTS");
        session.PreparePlayer();
        var render = session.Host.RaylibRender;
        var world = session.Host.RaylibWorld;
        (int Textures, int Meshes, long Corners) Held()
        {
            // Collecting first lets the devices see which owners are gone, so the counts returned
            // cover only what is still held.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            render.ReleaseUnused();
            world.ReleaseUnused();
            return (render.UploadedTextureCount, world.UploadedMeshes, world.UploadedVertices);
        }
        UIName[] screens = [UIName.HeroLayer, UIName.GodLayer, UIName.InvenLayer, UIName.ShopLayer, UIName.PostLayer, UIName.OptionLayer];
        void OpenAndCloseEach()
        {
            foreach (var screen in screens)
            {
                session.Layers.PushLayer(screen);
                session.Frames(20);
                session.PopAll(5);
            }
        }

        // The first round draws every screen's pictures into the pages; the rounds after add nothing.
        OpenAndCloseEach();
        var afterFirst = Held();
        // Without this check, screens that drew nothing would pass the comparison below with equal
        // zeros.
        Assert.True(afterFirst.Textures > 0, "the screens drew no page");
        for (var i = 0; i < 2; i++) OpenAndCloseEach();
        // The tuples compare by value, so a change in any of the three counts fails, a drop as
        // well as a growth.
        Assert.Equal(afterFirst, Held());
    }

    private static WorldMesh Mesh(string name) =>
        new(name, [new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0)], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ]);

    // Not inlined, so that nothing on the test's own stack keeps the throwaways reachable.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void DrawThrowaways(RaylibRenderDevice render, RaylibWorldDevice world, int count)
    {
        for (var i = 0; i < count; i++) DrawOnce(render, world, new Texture("page" + i, 4, 4), Mesh("mesh" + i));
    }

    /// <summary>
    /// Runs one whole frame, a quad and then a mesh, because it is the drawing that uploads the
    /// copies the tests count.
    /// </summary>
    private static void DrawOnce(RaylibRenderDevice render, RaylibWorldDevice world, Texture texture, WorldMesh mesh)
    {
        render.BeginFrame(new Color(0, 0, 0, 1));
        render.DrawTexturedQuad(texture, new Vector2(0, 0), new Vector2(100, 0), new Vector2(100, 100), new Vector2(0, 100),
            Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY, new Color(1, 1, 1, 1));
        // The view matrix moves the world by +5, the inverse of the position (0, 0, -5), so the
        // triangle at z = 0 lies 5 units from the viewpoint.
        var view = new WorldView(Matrix4x4.CreateTranslation(0, 0, 5), 60, 720f / 1280f, 0.1f, 100f,
            new RectF(0, 0, 720, 1280), new Vector3(0, 0, -5), Quaternion.Identity, null, null);
        world.BeginWorld(view);
        world.DrawMesh(mesh, Matrix4x4.Identity, new Color(1, 1, 1, 1), DrawFlags.None);
        world.EndWorld();
        render.EndFrame();
    }
}

public class NativeHeapTests
{
    [Fact]
    public void The_allocator_trim_is_found_on_glibc_linux_and_is_a_no_op_elsewhere()
    {
        var trimmed = NativeHeap.Trim();
        // On a Linux without this library file neither condition applies, and only the repeated
        // call below is checked.
        if (OperatingSystem.IsLinux() && File.Exists("/lib/x86_64-linux-gnu/libc.so.6")) Assert.True(trimmed);
        if (!OperatingSystem.IsLinux()) Assert.False(trimmed);
        Assert.Equal(trimmed, NativeHeap.Trim());
    }
}
