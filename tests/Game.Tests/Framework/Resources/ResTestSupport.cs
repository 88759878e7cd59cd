using System.Net;
using Engine;
using Engine.Hosting;
using Engine.Platform;
using Engine.Resources;
using Game.Framework;

namespace Game.Tests.Framework.Resources;

/// <summary>Answers every request from a function, counting them.</summary>
internal sealed class FakeHttp : HttpMessageHandler
{
    private readonly Func<HttpRequestMessage, HttpResponseMessage> _answer;
    public readonly List<string> Urls = [];
    public FakeHttp(Func<HttpRequestMessage, HttpResponseMessage> answer) { _answer = answer; }

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        lock (Urls) Urls.Add(request.RequestUri!.AbsoluteUri);
        return Task.FromResult(_answer(request));
    }
}

internal static class ResTestSupport
{
    public static string BundleFile(string name) =>
        Path.Combine(AppContext.BaseDirectory, "Assets", "BundleFiles", "Android", name);

    /// <summary>A bundle as the build made it.</summary>
    public static AssetBundle OpenBuilt(string name)
    {
        Assert.True(AssetBundle.TryOpen(name, 1, File.ReadAllBytes(BundleFile(name)), out var b, out var error), error);
        return b!;
    }

    /// <summary>A resource manager on a fresh object, with every built bundle loaded.</summary>
    public static VQ_Res MakeRes(bool withBundles)
    {
        var res = new GameObject("VQ_Res").AddComponent<VQ_Res>();
        if (withBundles) LoadBuiltBundles(res);
        return res;
    }

    /// <summary>Puts every built bundle into the manager, as the start-up downloads do.</summary>
    public static void LoadBuiltBundles(VQ_Res res)
    {
        foreach (var name in VQ_Res.BundleNames) res.bundleDict[name] = OpenBuilt(name);
    }

    /// <summary>Serves the built bundle files at any address ending in their name.</summary>
    public static FakeHttp ServeBuiltBundles(HeadlessHost host)
    {
        var http = new FakeHttp(req =>
        {
            var name = req.RequestUri!.Segments[^1];
            var path = BundleFile(name);
            return File.Exists(path)
                ? new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(File.ReadAllBytes(path)) }
                : new HttpResponseMessage(HttpStatusCode.NotFound) { Content = new ByteArrayContent([]) };
        });
        host.Platform.Http = new HttpService(host.MainThread, http);
        return http;
    }
}
