using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>
/// The local server's "changeUserNicknameCallable": refused, in this order, without an account record (404
/// "AccountInfoNotFound"), for a nickname the rule refuses (400 "InvalidNicknameFormat"), for the current nickname (400
/// "NicknameUnchanged") and without a rename ticket or the change cost in neon stone (400 "NotEnoughResource").
/// Otherwise it uses a ticket (else pays the cost) and stores the nickname. Stateless; main thread.
/// </summary>
public static class ChangeUserNicknameHandler
{
    /// <summary>The rename ticket, an item of the item sheet ("103_item"), as the server knows it.</summary>
    public const int RenameTicketItemId = 103300001;
    public const string AccountInfoNotFound = "AccountInfoNotFound";
    public const string InvalidFormat = "InvalidNicknameFormat";
    public const string Unchanged = "NicknameUnchanged";

    public static JObject Handle(ServerView server, ChangeUserNicknameAPI request)
    {
        var repository = server.Repository;
        if (repository?.accountInfo == null)
        {
            return CallEnvelope.Refuse(404, AccountInfoNotFound);
        }

        // What the client sent, normalised again here: the client's own check may have been skipped.
        var nickname = ProfileNicknamePolicy.Normalize(request.Param.TryGetValue("nickName", out var sent) ? sent as string : null);
        if (!ProfileNicknamePolicy.IsValid(nickname))
        {
            return CallEnvelope.Refuse(400, InvalidFormat);
        }

        if (!ProfileNicknamePolicy.CanChange(nickname, repository.accountInfo.nickName))
        {
            return CallEnvelope.Refuse(400, Unchanged);
        }

        var ticket = repository.itemContainer.GetQuantity(RenameTicketItemId) >= 1;
        var cost = ticket
            ? new ConsumeData(ConsumeType.Item, RenameTicketItemId, 1)
            : new ConsumeData(ConsumeType.Wealth, (int)ResourceType.neonStone, ConfigTable.profileNicknameChangeCost);
        if (!ticket && !ResourceService.CheckRaw(repository, cost))
        {
            return CallEnvelope.Refuse(400, GrowthSimulation.NotEnoughResource);
        }

        var result = new JObject();
        GrowthSimulation.Pay(repository, result, new[] { cost });
        result[AccountInfo.DATA_KEY] = new JObject { ["nickName"] = nickname };
        result["usedRenameTicket"] = ticket;
        return CallEnvelope.Accept(result);
    }
}

/// <summary>
/// The local server's "changeUserProfileIconCallable": refused, in this order, without an account record (404
/// "AccountInfoNotFound"), for an icon that does not exist or is hidden (404 "ProfileIconNotFound"), for a locked icon
/// (403 "ProfileIconLocked") and for the icon in use (400 "ProfileIconUnchanged"). Stateless; main thread.
/// </summary>
public static class ChangeUserProfileIconHandler
{
    public const string IconNotFound = "ProfileIconNotFound";
    public const string IconLocked = "ProfileIconLocked";
    public const string IconUnchanged = "ProfileIconUnchanged";

    public static JObject Handle(ServerView server, ChangeUserProfileIconAPI request)
    {
        var repository = server.Repository;
        if (repository?.accountInfo == null)
        {
            return CallEnvelope.Refuse(404, ChangeUserNicknameHandler.AccountInfoNotFound);
        }

        var iconId = request.Param.TryGetValue("iconId", out var sentIcon) && sentIcon is int id ? id : 0;
        if (!ProfileIconService.TryGet(iconId, out var row) || !row!.visible)
        {
            return CallEnvelope.Refuse(404, IconNotFound);
        }

        if (!ProfileIconService.IsUnlocked(row, repository))
        {
            return CallEnvelope.Refuse(403, IconLocked);
        }

        if (repository.accountInfo.iconId == iconId)
        {
            return CallEnvelope.Refuse(400, IconUnchanged);
        }

        return CallEnvelope.Accept(new JObject { [AccountInfo.DATA_KEY] = new JObject { ["iconId"] = iconId } });
    }
}
