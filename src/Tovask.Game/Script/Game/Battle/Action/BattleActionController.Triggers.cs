namespace tovask
{
    /// <summary>The links of the unit's active and auto skills' trigger counters to its events.</summary>
    public partial class BattleActionController
    {
        // The active and auto skills whose trigger counters follow the unit's events, as they stood when linked: one
        // handler per event walks them in that order (a handler per skill would grow each event's invocation list
        // anew at every stage's respawn).
        private readonly List<BattleAction> _linkedActions = new();
        private Action<StageObject>? _linkedOnShow;
        private Action<StageObject>? _linkedOnHide;
        private Action<StageObject>? _linkedOnDie;
        private Action<BattleAction>? _linkedOnActionStart;
        private Action<StageObject, decimal>? _onHit;

        private void LinkTriggerHandlers()
        {
            if (m_isLinkedEventToActionList || character == null)
            {
                return;
            }

            _linkedUnit = character;
            _linkedActions.AddRange(m_activeSkillList);
            _linkedActions.AddRange(m_autoSkillList);
            if (_linkedActions.Count > 0)
            {
                character.OnShow += _linkedOnShow ??= LinkedOnShow;
                character.OnHide += _linkedOnHide ??= LinkedOnHide;
                character.OnDie += _linkedOnDie ??= LinkedOnDie;
                OnActionStart += _linkedOnActionStart ??= LinkedOnActionStart;
            }

            character.OnDamage += _onHit ??= Caster_OnHit;
            m_isLinkedEventToActionList = true;
        }

        private void UnlinkTriggerHandlers()
        {
            if (!m_isLinkedEventToActionList || _linkedUnit == null)
            {
                return;
            }

            if (_linkedActions.Count > 0)
            {
                _linkedUnit.OnShow -= _linkedOnShow;
                _linkedUnit.OnHide -= _linkedOnHide;
                _linkedUnit.OnDie -= _linkedOnDie;
                OnActionStart -= _linkedOnActionStart;
            }

            _linkedActions.Clear();
            _linkedUnit.OnDamage -= _onHit;
            _linkedUnit = null;
            m_isLinkedEventToActionList = false;
        }

        private void LinkedOnShow(StageObject unit)
        {
            foreach (var action in _linkedActions)
            {
                action.Caster_OnShow(unit);
            }
        }

        private void LinkedOnHide(StageObject unit)
        {
            foreach (var action in _linkedActions)
            {
                action.Caster_OnHide(unit);
            }
        }

        private void LinkedOnDie(StageObject unit)
        {
            foreach (var action in _linkedActions)
            {
                action.Caster_OnDie(unit);
            }
        }

        private void LinkedOnActionStart(BattleAction started)
        {
            foreach (var action in _linkedActions)
            {
                action.Caster_OnActionStart(started);
            }
        }
    }
}
