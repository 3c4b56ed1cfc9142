/*
 * Draws the formation's selected character for the endless mode, read afresh on each draw, so
 * nothing is cached here; enabling the widget and an Equip event on the bus both ask for that
 * redraw.
 */
using tovask.Engine.Events;

namespace tovask;

/// <summary>The character the player takes into the endless mode (the formation's selected one), redrawn when another
/// is equipped. Main thread.</summary>
public class EndlessLobbySelectedCharacterUI : UIBase
{
#pragma warning disable IDE1006, CA1051 // set by the look
    public CharacterInfoUI? characterInfoUI;
#pragma warning restore IDE1006, CA1051

    public override bool SetSubscribe(bool subscribe)
    {
        // A false answer from the base leaves the bus untouched and is passed on, so the handler
        // follows the base's own subscription state.
        if (!base.SetSubscribe(subscribe))
        {
            return false;
        }

        if (subscribe)
        {
            EventBus.Subscribe<CharacterVMEvent>(OnBusEvent);
        }
        else
        {
            EventBus.Unsubscribe<CharacterVMEvent>(OnBusEvent);
        }

        return true;
    }

    public void OnBusEvent(CharacterVMEvent e)
    {
        if (e.EventType == CharacterVMEventTypes.Equip)
        {
            SetDirty();
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected override void _DrawContents() =>
        characterInfoUI?.ShowUI(GameContext.Repository?.formationContainer?.GetSelectedCharacter(BattleContentType.RankingEndless));
}
