using System.Globalization;
using tovask.Backend.Functions;
using tovask.Engine.UI.Scripting;

namespace tovask;

/// <summary>
/// The developer hooks of the local back end for input scripts: "send-mail [AMOUNT]" sends the bound player the
/// workshop's gift mail, "notify TYPE:SOURCETYPE:SOURCEID" writes an unread notification for the player (for example
/// "notify QUEST_REWARD_AVAILABLE:dailyQuest:413000001"); with TOVASK_DEVELOPER=1 also the developers' kits and
/// "lose-account-store", which removes the back end's file as a lost disk would, and "damage-account-store", which
/// overwrites its first page as a stray write would (both after the game closed the store as at a clean quit).
/// Static; main thread.
/// </summary>
public static class LocalServerScriptHooks
{
    private static int _notified;

    public static void Register()
    {
        QuestDemoScriptHook.Register();
        ScriptHooks.Register("send-mail", argument =>
        {
            var amount = argument.Length > 0 ? long.Parse(argument, NumberStyles.None, CultureInfo.InvariantCulture) : 30;
            if (LocalMailbox.SendGift(amount) == null)
            {
                throw new InvalidOperationException("no player is signed in on the local back end");
            }
        });
        if (string.Equals(System.Environment.GetEnvironmentVariable(tovask.Backend.Functions.LocalFunctionServer.DeveloperFlagVariable)?.Trim(), "1", StringComparison.Ordinal))
        {
            ScriptHooks.Register("endless-kit", argument =>
            {
                if (!EndlessKit.Give(argument.Length > 0 ? int.Parse(argument, NumberStyles.None, CultureInfo.InvariantCulture) : null))
                {
                    throw new InvalidOperationException("no player is signed in on the local back end");
                }
            });
        }

        ScriptHooks.Register("notify", argument =>
        {
            var parts = argument.Split(':');
            if (parts.Length != 3)
            {
                throw new FormatException("notify needs TYPE:SOURCETYPE:SOURCEID");
            }

            var id = "dev_" + Timef.timestamp.ToString(CultureInfo.InvariantCulture) + "_" + (++_notified).ToString(CultureInfo.InvariantCulture);
            if (!ContentStateDocuments.Notify(id, parts[0], parts[1], parts[2]))
            {
                throw new InvalidOperationException("no player is signed in on the local back end");
            }
        });
        if (string.Equals(System.Environment.GetEnvironmentVariable(LocalFunctionServer.DeveloperFlagVariable)?.Trim(), "1", StringComparison.Ordinal))
        {
            ScriptHooks.Register("growth-kit", argument =>
            {
                var pieces = argument.Length > 0 ? int.Parse(argument, NumberStyles.None, CultureInfo.InvariantCulture) : GrowthKit.DefaultPieces;
                if (!GrowthKit.Give(pieces))
                {
                    throw new InvalidOperationException("no player is signed in on the local back end");
                }
            });
            // The loss of the back end's file while the device keeps its saves (the device's user is then put back at
            // the next start): the server is closed and its file and log removed.
            ScriptHooks.Register("lose-account-store", _ =>
            {
                LocalFunctionServer.Shutdown();
                var file = Path.Combine(tovask.Engine.Application.PersistentDataPath, LocalFunctionServer.DatabaseFileName);
                foreach (var path in new[] { file, file + "-wal", file + "-shm" })
                {
                    File.Delete(path);
                }
            });
            ScriptHooks.Register("damage-account-store", _ =>
            {
                LocalFunctionServer.Shutdown();
                var file = Path.Combine(tovask.Engine.Application.PersistentDataPath, LocalFunctionServer.DatabaseFileName);
                using var stream = new FileStream(file, FileMode.Open, FileAccess.Write);
                stream.Write(new byte[4096].AsSpan());
                stream.Flush(true);
            });
            ScriptHooks.Register("endless-last-season", _ =>
            {
                if (!EndlessKit.EnterPreviousSeason())
                {
                    throw new InvalidOperationException("no player is signed in on the local back end");
                }
            });
        }
    }
}
