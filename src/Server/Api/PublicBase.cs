namespace Pelmaviston.Server.Api
{
    /// <summary>
    /// The base URL under which assets are published. A configured "Pelmaviston:PublicUrl" wins; otherwise the
    /// scheme and host the client used, so that catalogue paths and manifest paths always agree.
    /// </summary>
    public static class PublicBase
    {
        public static string Of(HttpContext c)
        {
            var configured = c.RequestServices.GetRequiredService<IConfiguration>()["Pelmaviston:PublicUrl"];
            if (!string.IsNullOrWhiteSpace(configured)) return configured.TrimEnd('/');
            return c.Request.Scheme + "://" + c.Request.Host.Value;
        }
    }
}
