using Pelmaviston.Server.Api;

namespace Pelmaviston.Server.Assets
{
    /// <summary>
    /// Serves "/Manifest.txt" and the assets it lists. Assets are looked up by exact path in the rendered set;
    /// no request path ever reaches the file system. HEAD is answered as GET is, without the body (the server
    /// leaves the body out itself), so a client can ask for an asset's size and version before fetching it.
    /// </summary>
    public static class AssetHost
    {
        static readonly string[] GetAndHead = { HttpMethods.Get, HttpMethods.Head };

        public static WebApplication MapAssetHost(this WebApplication app)
        {
            app.MapMethods("/Manifest.txt", GetAndHead, (HttpContext c) =>
            {
                var lib = c.RequestServices.GetRequiredService<AssetLibrary>();
                c.Response.Headers.CacheControl = "no-cache";
                return Results.Bytes(lib.Manifest(PublicBase.Of(c)), "application/json; charset=utf-8");
            });
            app.MapMethods("/pics/{**rest}", GetAndHead, (HttpContext c, string rest) => Serve(c, "pics/" + rest));
            app.MapMethods("/bundles/{**rest}", GetAndHead, (HttpContext c, string rest) => Serve(c, "bundles/" + rest));
            return app;
        }

        static IResult Serve(HttpContext c, string path)
        {
            var lib = c.RequestServices.GetRequiredService<AssetLibrary>();
            if (!lib.TryGet(path, out var asset)) return Results.NotFound();
            c.Response.Headers.ETag = "\"" + asset.Version + "\"";
            return Results.Bytes(asset.Bytes, asset.ContentType);
        }
    }
}
