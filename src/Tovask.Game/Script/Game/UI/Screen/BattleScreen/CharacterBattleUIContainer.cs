using tovask.Engine.Events;

namespace tovask;

/// <summary>
/// Places the two unit panels of the battle screen: the player's camp on <see cref="characterBattleUI"/>, every other
/// camp on <see cref="enemyBattleUI"/>. It follows the units shown and hidden on the battlefield (the character events
/// of the bus) and, when it becomes active, binds the panels to the live units already shown. One panel per camp, so a
/// later shown unit of a camp takes its camp's panel. Main thread; lives with the battle screen.
/// </summary>
public class CharacterBattleUIContainer : UIBase
{
#pragma warning disable IDE1006 // Field names as the container's documentation names them.
    public CharacterBattleUIPanel? characterBattleUI;
    public CharacterBattleUIPanel? enemyBattleUI;
#pragma warning restore IDE1006

    private IDisposable? _characterEvents;

    public override bool SetSubscribe(bool subscribe)
    {
        if (!base.SetSubscribe(subscribe))
        {
            return false;
        }

        if (subscribe)
        {
            _characterEvents = EventBus.Subscribe<CharacterEvent>(OnBusEvent);
            RefreshCharacterUI();
        }
        else
        {
            _characterEvents?.Dispose();
            _characterEvents = null;
            characterBattleUI?.HideUI();
            enemyBattleUI?.HideUI();
        }

        return true;
    }

    /// <summary>Hides both panels, then shows one for every active, live unit of the battlefield.</summary>
    public void RefreshCharacterUI()
    {
        characterBattleUI?.HideUI();
        enemyBattleUI?.HideUI();
        var field = StageManager.HasInstance ? StageManager.Instance?.objectManager : null;
        if (field == null || field.IsDestroyed)
        {
            return;
        }

        foreach (var unit in field.ActiveObjects)
        {
            if (!unit.IsDestroyed && unit.IsActive && unit.IsLive)
            {
                _ShowCharacterUI(unit);
            }
        }
    }

    private CharacterBattleUIPanel? PanelOf(StageObject so) => so.unit?.side == CampType.Player ? characterBattleUI : enemyBattleUI;

    public void _ShowCharacterUI(StageObject? so)
    {
        if (so == null || so.IsDestroyed)
        {
            return;
        }

        PanelOf(so)?.ShowUI(so);
    }

    public void _HideCharacterUI(StageObject? so)
    {
        if (so == null || so.IsDestroyed)
        {
            return;
        }

        PanelOf(so)?.HideUI();
    }

    public void OnBusEvent(CharacterEvent e)
    {
        switch (e.EventType)
        {
            case CharacterEventTypes.ShowObject:
                _ShowCharacterUI(e.Target as StageObject);
                break;
            case CharacterEventTypes.HideObject:
                _HideCharacterUI(e.Target as StageObject);
                break;
        }
    }
}
