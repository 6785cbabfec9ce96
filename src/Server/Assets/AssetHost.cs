using Pelmaviston.Server.Api;

namespace Pelmaviston.Server.Assets
{
    /// <summary>
    /// Serves "/Manifest.txt" and the assets it lists. Assets are looked up by exact path in the rendered set;
    /// no request path ever reaches the file system.
    /// </summary>
    public static class AssetHost
    {
        public static WebApplication MapAssetHost(this WebApplication app)
        {
            app.MapGet("/Manifest.txt", (HttpContext c) =>
            {
                var lib = c.RequestServices.GetRequiredService<AssetLibrary>();
                c.Response.Headers.CacheControl = "no-cache";
                return Results.Bytes(lib.Manifest(PublicBase.Of(c)), "application/json; charset=utf-8");
            });
            app.MapGet("/pics/{**rest}", (HttpContext c, string rest) => Serve(c, "pics/" + rest));
            app.MapGet("/bundles/{**rest}", (HttpContext c, string rest) => Serve(c, "bundles/" + rest));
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
