using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Hosting;
using Engine.Resources;

namespace Engine.Raylib.Tests;

/// <summary>The window's devices let go of the graphics-card copies of pages and meshes nothing uses any more.</summary>
[Collection("window")]
public class DeviceCacheTests
{
    [SkippableFact]
    public void Textures_and_meshes_whose_owners_were_collected_are_unloaded_and_live_ones_kept()
    {
        Skip.IfNot(DesktopHost.HasDisplay(), "no display");
        var folder = Path.Combine(Path.GetTempPath(), "device-cache-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = DesktopHost.TryOpen(new DesktopHostOptions
            {
                Title = "device cache test", DataFolder = folder, FontPath = GlyphFontTests.FontPath, Audio = false, EchoLog = false,
            }, out var failure);
            Skip.If(host == null, "window could not be opened: " + failure);
            var render = host.RaylibRender;
            var world = host.RaylibWorld;
            var kept = new Texture("kept", 4, 4);
            var keptMesh = Mesh("kept");
            var texturesBefore = render.UploadedTextureCount;
            var meshesBefore = world.UploadedMeshes;

            DrawOnce(render, world, kept, keptMesh);
            DrawThrowaways(render, world, 3);
            Assert.Equal(texturesBefore + 4, render.UploadedTextureCount);
            Assert.Equal(meshesBefore + 4, world.UploadedMeshes);

            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            Assert.Equal(3, render.ReleaseUnused());
            Assert.Equal(3, world.ReleaseUnused());
            Assert.Equal(texturesBefore + 1, render.UploadedTextureCount);
            Assert.Equal(meshesBefore + 1, world.UploadedMeshes);
            // What is still in use stays uploaded and draws.
            DrawOnce(render, world, kept, keptMesh);
            Assert.Equal(texturesBefore + 1, render.UploadedTextureCount);
            Assert.Equal(0, render.ReleaseUnused());
            GC.KeepAlive(kept);
            GC.KeepAlive(keptMesh);
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static WorldMesh Mesh(string name) =>
        new(name, [new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0)], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ]);

    // Not inlined, so that nothing on the test's own stack keeps the throwaways reachable.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void DrawThrowaways(RaylibRenderDevice render, RaylibWorldDevice world, int count)
    {
        for (var i = 0; i < count; i++) DrawOnce(render, world, new Texture("page" + i, 4, 4), Mesh("mesh" + i));
    }

    private static void DrawOnce(RaylibRenderDevice render, RaylibWorldDevice world, Texture texture, WorldMesh mesh)
    {
        render.BeginFrame(new Color(0, 0, 0, 1));
        render.DrawTexturedQuad(texture, new Vector2(0, 0), new Vector2(100, 0), new Vector2(100, 100), new Vector2(0, 100),
            Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY, new Color(1, 1, 1, 1));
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
        if (OperatingSystem.IsLinux() && File.Exists("/lib/x86_64-linux-gnu/libc.so.6")) Assert.True(trimmed);
        if (!OperatingSystem.IsLinux()) Assert.False(trimmed);
        Assert.Equal(trimmed, NativeHeap.Trim());
    }
}
