using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>
/// How the developers' kits give their goods: the local server fills the bound player's changed data, writes it to the
/// stored account and has the client load its account again; what the kit opens is opened quietly, the open states
/// collected again rather than announced. Static; main thread.
/// </summary>
public static class DeveloperKit
{
    /// <summary>Gives what <paramref name="fill"/> writes into the changed data (over the server's view of the
    /// account) to the bound player; false without one.</summary>
    public static bool Give(Action<ServerView, JObject> fill)
    {
        ArgumentNullException.ThrowIfNull(fill);
        if (!LocalFunctionServer.HasInstance || string.IsNullOrEmpty(LocalFunctionServer.Instance.UserId))
        {
            return false;
        }

        var server = LocalFunctionServer.Instance;
        using (var view = ServerView.Open())
        {
            var result = new JObject();
            fill(view, result);
            server.Store.Apply(server.Environment, server.UserId, result, false, server.Schema);
        }

        new GetUserSnapshot((ok, _, _) =>
        {
            if (!ok)
            {
                return;
            }

            ContentOpenService.Reset();
            ContentOpenService.Initialize();
            if (UIManager.HasInstance && UIManager.Instance is { } ui)
            {
                ui.hudManager.SetDrity();
                ui.screenManager.CurrentScreen?.SetDirty();
            }
        }).PostQueue();
        return true;
    }
}
