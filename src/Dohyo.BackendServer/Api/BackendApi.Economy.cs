/*
 * Serves the coin and ranking requests: the daily bonus, match rewards, character purchases, the
 * list of purchases and the leaderboard. Each handler resolves the session, then reads the form,
 * and only then refuses a missing session, so a malformed form gets its 4xx even when the session
 * has ended. Balances and purchases change only through the store, whose returned rows fill the
 * answers. The leaderboard handlers share one state, the table in _top, which TopAsync replaces as
 * a whole once it is too old.
 */
using Dohyo.BackendServer.Records;
using Dohyo.BackendServer.Storage;

namespace Dohyo.BackendServer.Api;

internal sealed partial class BackendApi
{
    /// <summary>
    /// Upper bound for the coin figures a client may send; a larger one is refused with a 400 by
    /// FormFields.Integer before any handler logic sees it.
    /// </summary>
    private const int MaxClientCoins = 1_000_000;

    public async Task DailyBonusAsync(HttpContext context)
    {
        var (session, _) = await SessionAsync(context);
        var form = await FormFields.ReadAsync(context);
        var clientAmount = form.Integer("amount", 0, MaxClientCoins);
        if (session is null || session.User.IsGuest)
        {
            await Answers.RefuseAsync(context, session is null ? SessionEnded : GuestRefused);
            return;
        }

        // The bonus and the amount named in the answer come from the settings. The client's figure
        // is only handed to the store beside it.
        var amount = _settings.Economy.DailyBonus;
        // The day is the calendar date in the configured time zone, so a new bonus becomes due at
        // that zone's midnight, not at UTC midnight or 24 hours after the last claim. A null
        // result means nothing was claimed.
        var user = await _store.ClaimDailyBonusAsync(session.User.Id, Today().Day, amount, clientAmount, Now);
        if (user is null)
        {
            await Answers.RefuseAsync(context, "You have already taken today's bonus. Come back tomorrow.");
            return;
        }

        await Answers.WriteAsync(context, new DailyBonus { Success = true, Msg = $"{amount} coins added.", UpdateCoin = Figures(user) });
    }

    public async Task WinRewardAsync(HttpContext context)
    {
        var (session, _) = await SessionAsync(context);
        var form = await FormFields.ReadAsync(context);
        var echoed = form.Required("UserTokenKey");
        var status = form.Integer("is_win", 1, 2);
        var claimed = form.Integer("coin", 0, MaxClientCoins);
        // The form must repeat the whole header value, prefix included. Required has already
        // refused an empty field, so a request without the header ends here or earlier with a 400,
        // not with the session-ended answer.
        if (echoed != context.Request.Headers[HeaderName].ToString())
        {
            throw new ApiRefusal(StatusCodes.Status400BadRequest, "The field \"UserTokenKey\" does not match the session.");
        }

        if (session is null || session.User.IsGuest)
        {
            await Answers.RefuseAsync(context, session is null ? SessionEnded : GuestRefused);
            return;
        }

        var economy = _settings.Economy;
        var won = status == 1;
        // The game's own match coins are the win credit; what it reports beyond that are rewarded-ad coins.
        var extra = Math.Max(0, claimed - economy.WinCredit);
        // The win credit is subtracted from the claim on a loss too. With a win credit of 100, a
        // loss credit of 20 and a cap of 250, a claim of 130 gives 100 + 30 = 130 for a win and 20
        // + 30 = 50 for a loss; a claim of 900 on a win is cut to 250. The sum is made in 64 bits
        // so that it cannot wrap before the cap applies.
        var credited = (int)Math.Min((long)(won ? economy.WinCredit : economy.LossCredit) + extra, economy.RewardCap);
        var user = await _store.ReportMatchAsync(session.User.Id, won, claimed, credited, Now);
        await Answers.WriteAsync(context, new WinReward { Success = true, Msg = $"{credited} coins added.", UpdatedGameData = Figures(user) });
    }

    public async Task BuyAsync(HttpContext context)
    {
        var (session, _) = await SessionAsync(context);
        var form = await FormFields.ReadAsync(context);
        var productId = form.Integer("product_id", 0, int.MaxValue);
        var name = form.Required("product_name");
        // Height and weight must be present and numeric, but their values are dropped; the
        // purchase is stored with the catalogue's own.
        _ = form.Number("p_height");
        _ = form.Number("p_weight");
        var price = form.Integer("price", 0, int.MaxValue);
        if (!_catalogue.TryGetValue(productId, out var character))
        {
            throw new ApiRefusal(StatusCodes.Status400BadRequest, "There is no character with this product id.");
        }

        if (name.Length > 100)
        {
            throw new ApiRefusal(StatusCodes.Status400BadRequest, "The field \"product_name\" is too long.");
        }

        if (session is null || session.User.IsGuest)
        {
            await Answers.RefuseAsync(context, session is null ? SessionEnded : GuestRefused);
            return;
        }

        // Starting characters are refused here, before the store is asked, so no coins are spent
        // on them.
        if (character.OwnedFromStart)
        {
            await Answers.RefuseAsync(context, "You already own this character.");
            return;
        }

        // The client's price only proves that the player saw the current one. The amount charged
        // is the catalogue's, so a shop screen opened before a price change is refused instead of
        // charging an unexpected sum.
        if (price != character.Price)
        {
            await Answers.RefuseAsync(context, "The price of this character has changed. Please open the shop again.");
            return;
        }

        var (outcome, purchase) = await _store.BuyAsync(session.User.Id, character.ProductId, character.Name, character.Height, character.Weight,
            character.Price, Now);
        switch (outcome)
        {
            case BuyOutcome.AlreadyOwned:
                await Answers.RefuseAsync(context, "You already own this character.");
                return;
            case BuyOutcome.CoinsShort:
                await Answers.RefuseAsync(context, "You do not have enough coins for this character.");
                return;
        }

        // Every outcome not returned from the switch is taken as a completed purchase and must
        // come with a row. A new BuyOutcome that carries none needs its own case above, or this
        // fails on null.
        var p = purchase!;
        await Answers.WriteAsync(context, new UnlockCharacters
        {
            Success = true,
            Msg = $"{p.ProductName} is yours.",
            Buydetail = new Buydetail
            {
                UserId = Int(p.UserId),
                ProductId = Text(p.ProductId),
                ProductName = p.ProductName,
                PHeight = p.Height,
                PWeight = p.Weight,
                Price = Text(p.Price),
                Id = Int(p.Id),
            },
        });
    }

    public async Task BoughtListAsync(HttpContext context)
    {
        var (session, _) = await SessionAsync(context);
        // No field is used, but reading the form still turns a malformed body into a 4xx.
        _ = await FormFields.ReadAsync(context);
        // Guests pass here, unlike in the handlers that change coins; only a missing session is
        // refused.
        if (session is null)
        {
            await Answers.RefuseAsync(context, SessionEnded);
            return;
        }

        var bought = await _store.ListPurchasesAsync(session.User.Id);
        await Answers.WriteAsync(context, new ListOfUnlockCharacters
        {
            Success = true,
            Msg = "",
            Allcharactorlist = bought.Select(p => new Allcharactorlist
            {
                Id = Int(p.Id),
                UserId = Int(p.UserId),
                ProductId = Text(p.ProductId),
                ProductName = p.ProductName,
                PHeight = p.Height,
                PWeight = p.Weight,
                Price = Text(p.Price),
                CreatedAt = Time(p.CreatedAt),
                UpdatedAt = Time(p.UpdatedAt),
            }).ToList(),
        });
    }

    public async Task LeaderboardAsync(HttpContext context)
    {
        var (session, _) = await SessionAsync(context);
        _ = await FormFields.ReadAsync(context);
        if (session is null)
        {
            await Answers.RefuseAsync(context, SessionEnded);
            return;
        }

        var me = session.User;
        var top = await TopAsync();
        // The rank comes from the first source that has it: the table itself, then the standings
        // copied with it, then the store when no copy is kept. The first two keep the caller's
        // place consistent with the table shown, even if matches were reported since.
        var myRank = top.Ranks.TryGetValue(me.Id, out var place) ? place
            : top.Standings is { } standings ? standings.RankOf(me.TotalWin, me.TotalMatchPlayed)
            : await _store.RankOfAsync(me);

        // The table is the same for every caller, so it is written once per refresh and copied into each answer.
        context.Response.ContentType = "application/json; charset=utf-8";
        await using var writer = new System.Text.Json.Utf8JsonWriter(context.Response.BodyWriter,
            new System.Text.Json.JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        writer.WriteStartObject();
        writer.WriteBoolean("success", true);
        writer.WriteString("msg", "");
        writer.WritePropertyName("myleatherboard");
        System.Text.Json.JsonSerializer.Serialize(writer, Entry(me, myRank, mine: true), BackendJsonContext.Answers.LeaderboardEntry);
        writer.WritePropertyName("leatherboard");
        // Validation can be skipped because these bytes are the serializer's own output from
        // TopAsync. Anything else put into Json would have to be complete, valid JSON.
        writer.WriteRawValue(top.Json, skipInputValidation: true);
        writer.WriteEndObject();
        await writer.FlushAsync(context.RequestAborted);
    }

    private async Task<TopEntries> TopAsync()
    {
        // Taken before the queries, so the table's age includes the time spent loading it.
        var now = Now;
        // With a cache time of 0 an age of 0 is already too old, so the table is rebuilt. Nothing
        // locks here: callers arriving together after expiry may each load it, and the last one to
        // finish is kept.
        if (_top is { } cached && now - cached.At < _settings.LeaderboardCacheMilliseconds)
        {
            return cached;
        }

        var rows = await _store.TopAsync(_settings.LeaderboardSize);
        var ranks = new Dictionary<long, long>(rows.Count);
        var entries = new List<LeaderboardEntry>(rows.Count);
        for (var i = 0; i < rows.Count; i++)
        {
            // Equal wins and matches share a rank, and the next row takes its position: rows of
            // 10/12, 10/12 and 9/9 get 1, 1 and 3. Only the row before is compared, so the store
            // must return level players next to each other.
            var level = i > 0 && rows[i].TotalWin == rows[i - 1].TotalWin && rows[i].TotalMatchPlayed == rows[i - 1].TotalMatchPlayed;
            var rank = level ? ranks[rows[i - 1].Id] : i + 1;
            ranks[rows[i].Id] = rank;
            entries.Add(Entry(rows[i], rank, mine: false));
        }

        // While the table is served from memory, places are counted from a copy of the standings taken with it.
        var standings = _settings.LeaderboardCacheMilliseconds > 0 ? new StandingsSnapshot(await _store.StandingsAsync()) : null;
        var top = new TopEntries(now, System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(entries, BackendJsonContext.Answers.ListLeaderboardEntry), ranks, standings);
        _top = top;
        return top;
    }

    /// <summary>
    /// Shared by concurrent requests once it is in _top, so its bytes and dictionary must not be
    /// changed afterwards; build a new record instead.
    /// </summary>
    private sealed record TopEntries(long At, byte[] Json, Dictionary<long, long> Ranks, StandingsSnapshot? Standings);

    // Other players' e-mail addresses and provider ids stay private; a player sees only their own, in their own entry.
    private static LeaderboardEntry Entry(UserRow user, long rank, bool mine) => new()
    {
        Id = Int(user.Id),
        FullName = user.FullName,
        Email = mine ? user.Email : "",
        TotalWin = Int(user.TotalWin),
        TotalMatchPlayed = Int(user.TotalMatchPlayed),
        TotalLose = Int(user.TotalLose),
        GetAuthId = new GetAuthId { SourceId = mine ? user.SourceId : "", Source = user.Source, UserId = Int(user.Id) },
        Rank = Int(rank),
    };

    private static string Text(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
