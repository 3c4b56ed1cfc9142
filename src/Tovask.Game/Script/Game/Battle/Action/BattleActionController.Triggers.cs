namespace tovask
{
    /// <summary>The links of the unit's active and auto skills' trigger counters to its events, and the questions a
    /// trigger asks of the skills before it walks them.</summary>
    public partial class BattleActionController
    {
        // The active and auto skills whose trigger counters follow the unit's events, as they stood when linked: one
        // handler per event walks them in that order (a handler per skill would grow each event's invocation list
        // anew at every stage's respawn).
        private readonly List<BattleAction> _linkedActions = new();
        private readonly Action<StageObject> _linkedOnShow;
        private readonly Action<StageObject> _linkedOnHide;
        private readonly Action<StageObject> _linkedOnDie;
        private readonly Action<BattleAction> _linkedOnActionStart;
        private readonly Action<StageObject, decimal> _onHit;

        // The handlers are made with the controller: the first link is a stage's respawn, in play.
        public BattleActionController()
        {
            _linkedOnShow = LinkedOnShow;
            _linkedOnHide = LinkedOnHide;
            _linkedOnDie = LinkedOnDie;
            _linkedOnActionStart = LinkedOnActionStart;
            _onHit = Caster_OnHit;
        }

        /// <summary>Room for the links of <paramref name="linked"/> active and auto skills, made ahead: the list of
        /// them and the unit's action-start listeners.</summary>
        private void KeepLinkRoom(int linked)
        {
            _linkedActions.EnsureCapacity(linked);
            _onActionStart.Add(_linkedOnActionStart);
            _onActionStart.Remove(_linkedOnActionStart);
        }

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
                character.OnShow += _linkedOnShow;
                character.OnHide += _linkedOnHide;
                character.OnDie += _linkedOnDie;
                OnActionStart += _linkedOnActionStart;
            }

            character.OnDamage += _onHit;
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

        /// <summary>Whether an auto skill of the trigger type is usable now (read in place, as the walk would first read it).</summary>
        private bool AnyUsableAutoSkill(TriggerType triggerType)
        {
            for (var i = 0; i < m_autoSkillList.Count; i++)
            {
                var action = m_autoSkillList[i];
                if (action.triggerInfo?.triggerType == triggerType && action.IsValidUse)
                {
                    return true;
                }
            }

            return false;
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
