/*
 * Maps the game's HTTP routes onto calls to SqlGameStore and GameCatalog and turns their outcomes
 * into HTTP answers. A request passes through SignedBy and Verified, which read the body under a
 * size cap and have CallerCheck name the caller before the route's handler runs; the handler
 * returns an IResult, which SignedBy then executes. Signed is the short form for handlers that
 * need only the device id, while login and register take the whole SignedCaller because they also
 * hand out device keys. The class keeps no state, and services come from the request's own
 * provider.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http.Features;
using Models;
using Pelmaviston.Server.Catalog;
using Pelmaviston.Server.Security;
using Pelmaviston.Server.Storage;

namespace Pelmaviston.Server.Api
{
    /// <summary>
    /// The REST paths the game calls. Every one is signed: the body is read whole, the signature checked against
    /// those exact bytes (with the device's own key once it has one), and only then is anything parsed or changed.
    /// </summary>
    public static class RestApi
    {
        /// <summary>
        /// The limit is inclusive: ReadBody accepts a body of exactly 65,536 bytes, and one byte
        /// more is answered with 413.
        /// </summary>
        public const int MaxBodyBytes = 64 * 1024;

        /// <summary>
        /// Call this once per app: a second call would register each path twice, and routing fails
        /// on a request that matches two equal endpoints. The app is returned so that calls can be
        /// chained.
        /// </summary>
        public static WebApplication MapRestApi(this WebApplication app)
        {
            app.MapGet("/config", (HttpContext c) => Signed(c, async (s, user, body) =>
                Ok(s.Catalog.Rules.config)));
            app.MapGet("/fortune", (HttpContext c) => Signed(c, async (s, user, body) => Ok(s.Catalog.FortuneWheels)));
            // Unlike the two routes above, these four go through View, because their answers
            // depend on the base URL, which can differ from one request to the next.
            app.MapGet("/arena", (HttpContext c) => Signed(c, async (s, user, body) => Ok(View(c).Arenas)));
            app.MapGet("/booster", (HttpContext c) => Signed(c, async (s, user, body) => Ok(View(c).Boosters)));
            app.MapGet("/character", (HttpContext c) => Signed(c, async (s, user, body) => Ok(View(c).Characters)));
            app.MapGet("/emoji", (HttpContext c) => Signed(c, async (s, user, body) => Ok(View(c).Emojis)));
            app.MapGet("/chest", (HttpContext c) => Signed(c, async (s, user, body) => Ok(View(c).Chests)));

            app.MapPost("/user/login", (HttpContext c) => SignedBy(c, async (s, caller, body) =>
            {
                // The parsed value is dropped: the body only has to be a readable LoginStruct. The
                // account is found by the signed device id, so nothing in the body can choose
                // another one.
                if (!TryRead<LoginStruct>(body, out _)) return Status(StoreStatus.Invalid);
                var rec = await s.LoginAsync(caller.DeviceId);
                if (rec == null) return Results.Text("no account", "text/plain", statusCode: 404);
                // A caller that already signs with its own key gets the plain record; only a
                // salt-signed one goes on to be issued a key.
                if (!caller.SaltSigned) return Ok(rec);
                // An account from before device keys: this login hands it its key, once; the salt stops working for it.
                var key = await Keys(c).IssueAsync(caller.DeviceId);
                // Without a key the record is withheld and the answer is 401, so a salt-signed
                // login never succeeds without the key it needs next.
                return key == null ? Unauthorized() : OkWithKey(rec, key);
            }));
            app.MapPost("/user/register", (HttpContext c) => SignedBy(c, async (s, caller, body) =>
            {
                if (!TryRead<RegisterStruct>(body, out var req)) return Status(StoreStatus.Invalid);
                // A new account is made with its key in the same write; only a salt-signed caller can be new.
                var keys = Keys(c);
                // A null key from here on means the caller already has one and needs none in the
                // answer.
                var key = caller.SaltSigned ? DeviceKeySeal.NewSecret() : null;
                // The store gets the key only in sealed form, bound to this device id; the plain
                // key is kept for the answer.
                var r = await s.RegisterAsync(caller.DeviceId, req.userName, key == null ? null : keys.Seal(caller.DeviceId, key));
                if (!r.Ok) return Status(r.Status);
                // Remember runs only after the write succeeded and made the account. If the
                // account existed already, the secret generated above was not stored for it, so
                // the next branch replaces it with whatever IssueAsync gives.
                if (key != null && r.Value.Created) keys.Remember(caller.DeviceId, key);
                // An account from before keys registering again gets its key as its first login would; one made by
                // an earlier registration has the key that registration's answer carried.
                else if (key != null) key = await keys.IssueAsync(caller.DeviceId);
                // The empty object goes to callers that signed with their own key, and to existing
                // accounts for which IssueAsync returned null.
                return key == null ? Results.Text("{}", "application/json") : Ok(new DeviceKeyAnswer { deviceKey = key });
            }));
            app.MapPost("/user/change-name", (HttpContext c) => Signed(c, async (s, user, body) =>
            {
                if (!TryRead<RegisterStruct>(body, out var req)) return Status(StoreStatus.Invalid);
                var r = await s.ChangeNameAsync(user, req.userName);
                return r == StoreStatus.Ok ? Results.Text("{}", "application/json") : Status(r);
            }));
            app.MapGet("/user/stat", (HttpContext c) => Signed(c, async (s, user, body) =>
            {
                // The caller is the signer; the player asked about is named in the query and proves nothing.
                if (await s.FindUserByDeviceAsync(user) == null) return Unauthorized();
                // NumberStyles.None admits digits only, so "+7", "-7", " 7", a missing playerId
                // and 4294967296, one past the uint range, all end in 400.
                if (!uint.TryParse(c.Request.Query["playerId"].ToString(), System.Globalization.NumberStyles.None, null, out var id))
                    return Status(StoreStatus.Invalid);
                var info = await s.GetPlayerInfoAsync(id);
                return info == null ? Status(StoreStatus.NotFound) : Ok(info);
            }));
            app.MapGet("/leaderBoard", (HttpContext c) => Signed(c, async (s, user, body) => Answer(await s.GetLeaderboardAsync(user))));

            // An unreadable body is answered with 400 before the store is called; otherwise Answer
            // maps the store's status, for example LowGold to 402.
            app.MapPost("/booster/buy", (HttpContext c) => Signed(c, async (s, user, body) =>
                TryRead<BuyBoosterStruct>(body, out var req) ? Answer(await s.BuyBoosterAsync(user, req.boosterId)) : Status(StoreStatus.Invalid)));
            app.MapPost("/character/buy", (HttpContext c) => Signed(c, async (s, user, body) =>
                TryRead<BuyCharacterStruct>(body, out var req) ? Answer(await s.BuyCharacterAsync(user, req.characterId)) : Status(StoreStatus.Invalid)));
            app.MapPost("/character/select", (HttpContext c) => Signed(c, async (s, user, body) =>
            {
                if (!TryRead<BuyCharacterStruct>(body, out var req)) return Status(StoreStatus.Invalid);
                var r = await s.SelectCharacterAsync(user, req.characterId);
                return r == StoreStatus.Ok ? Results.Text("{}", "application/json") : Status(r);
            }));
            app.MapPost("/emoji/buy", (HttpContext c) => Signed(c, async (s, user, body) =>
                TryRead<BuyEmojiStruct>(body, out var req) ? Answer(await s.BuyEmojiAsync(user, req.emojiId)) : Status(StoreStatus.Invalid)));
            // Nothing but the signer's id is passed on, so the client has no say in which prize
            // comes back.
            app.MapGet("/fortune/prize", (HttpContext c) => Signed(c, async (s, user, body) => Answer(await s.SpinFortuneAsync(user))));
            app.MapPost("/shop/purchase-offer", (HttpContext c) => Signed(c, async (s, user, body) =>
                TryRead<PurchaseUserShopStruct>(body, out var req)
                    ? Answer(await s.PurchaseOfferAsync(user, req.userShopId, req.sku, req.token))
                    : Status(StoreStatus.Invalid)));
            app.MapGet("/match/replay/{matchId}", (HttpContext c, string matchId) => Signed(c, async (s, user, body) =>
            {
                // Only a player of the match may watch it; to anyone else it does not exist.
                var record = await c.RequestServices.GetRequiredService<Events.IMatchRecords>().LoadAsync(matchId);
                // A missing record leaves the replay null, and the next line answers that the same
                // way as a stored user list that reads as null or lacks the caller.
                var replay = record == null ? null : Replay(record);
                if (replay?.users == null || !replay.users.Any(u => u != null && u.deviceId == user)) return Status(StoreStatus.NotFound);
                return Ok(replay);
            }));
            return app;
        }

        /// <summary>
        /// Users and ticks are stored as JSON text and become typed objects here. ToList parses the
        /// ticks at once and in stored order, so malformed stored JSON throws here and not while
        /// the answer is being written.
        /// </summary>
        static MatchReplay Replay(Events.StoredMatch m) => new MatchReplay
        {
            matchId = m.MatchId,
            matchName = m.MatchName,
            seed = m.Seed,
            users = Json.Deserialize<List<TinyUser>>(m.UsersJson),
            ticks = m.Ticks.Select(t => new ReplayTick { eventName = t.EventName, atMs = t.AtMs, tick = Json.Deserialize<Tick>(t.TickJson) }).ToList(),
            finished = m.Finished,
            winnerDeviceId = m.WinnerDeviceId,
        };

        static CatalogView View(HttpContext c) => c.RequestServices.GetRequiredService<GameCatalog>().WithBase(PublicBase.Of(c));

        static DeviceKeys Keys(HttpContext c) => c.RequestServices.GetRequiredService<DeviceKeys>();

        // Handlers are request delegates that write their own result, so nothing depends on overload choice.
        static Task Signed(HttpContext c, Func<SqlGameStore, string, byte[], Task<IResult>> handle) =>
            SignedBy(c, (s, caller, body) => handle(s, caller.DeviceId, body));

        /// <summary>
        /// The handler's result is complete before anything is written, so refusals and successes
        /// leave through the same single step.
        /// </summary>
        static async Task SignedBy(HttpContext c, Func<SqlGameStore, SignedCaller, byte[], Task<IResult>> handle)
        {
            var result = await Verified(c, handle);
            await result.ExecuteAsync(c);
        }

        static async Task<IResult> Verified(HttpContext c, Func<SqlGameStore, SignedCaller, byte[], Task<IResult>> handle)
        {
            // The body comes first because the signature is checked against its bytes; an
            // oversized request therefore gets 413 whether or not it is signed.
            var body = await ReadBody(c);
            if (body == null) return Results.Text("too large", "text/plain", statusCode: 413);
            var caller = await c.RequestServices.GetRequiredService<CallerCheck>().VerifyAsync(c.Request.Headers["AUTHORIZATION"].ToString(), body);
            if (caller == null) return Unauthorized();
            return await handle(c.RequestServices.GetRequiredService<SqlGameStore>(), caller, body);
        }

        /// <summary>
        /// The same answer serves a failed check, a login that gets no key and a stat request from
        /// a device without an account.
        /// </summary>
        static IResult Unauthorized() => Results.Text("unauthorized", "text/plain", statusCode: 401);

        static async Task<byte[]> ReadBody(HttpContext c)
        {
            // A chunked request has no ContentLength, and comparing null with a number is false,
            // so such a body is limited by the check in the loop instead.
            if (c.Request.ContentLength > MaxBodyBytes) return null;
            using var ms = new MemoryStream();
            var buffer = new byte[8192];
            int n;
            while ((n = await c.Request.Body.ReadAsync(buffer, c.RequestAborted)) > 0)
            {
                ms.Write(buffer, 0, n);
                // Checked after each read, so at most 65,536 + 8,192 = 73,728 bytes are ever held.
                if (ms.Length > MaxBodyBytes) return null;
            }
            // An empty body gives an empty array, not null, which lets GET requests go on to the
            // signature check.
            return ms.ToArray();
        }

        static bool TryRead<T>(byte[] body, out T value) where T : class
        {
            value = null;
            try
            {
                value = Json.Deserialize<T>(body);
            }
            catch (JsonException)
            {
                // An unreadable body is the caller's 400, like a missing one.
            }
            // The JSON literal null parses without error yet yields no object, so it counts as
            // unreadable too.
            return value != null;
        }

        static IResult Ok<T>(T value) => Results.Text(Json.SerializeToUtf8(value), "application/json; charset=utf-8");

        /// <summary>The login answer with the device's new key added as "deviceKey"; the rest stays as it is.</summary>
        static IResult OkWithKey(LoginRecord rec, string key)
        {
            // Going through a JSON node adds the key without LoginRecord needing a member for it.
            // The record must not be null, which the login handler has checked.
            var node = JsonSerializer.SerializeToNode(rec, Json.Options)!.AsObject();
            node["deviceKey"] = key;
            return Results.Text(node.ToJsonString(Json.Options), "application/json; charset=utf-8");
        }

        static IResult Answer<T>(StoreResult<T> r) => r.Ok ? Ok(r.Value) : Status(r.Status);

        /// <summary>
        /// Callers must test for Ok first, since Ok would fall into the default and be sent as 400.
        /// Conflict and NotReady share 409 and differ only in their text.
        /// </summary>
        static IResult Status(StoreStatus s) => s switch
        {
            StoreStatus.NotFound => Results.Text("not_found", "text/plain", statusCode: 404),
            StoreStatus.LowGold => Results.Text("low_gold", "text/plain", statusCode: 402),
            StoreStatus.Conflict => Results.Text("conflict", "text/plain", statusCode: 409),
            StoreStatus.NotReady => Results.Text("not_ready", "text/plain", statusCode: 409),
            _ => Results.Text("bad_request", "text/plain", statusCode: 400),
        };
    }
}
