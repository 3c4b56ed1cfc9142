using tovask.Engine.Scene;

namespace tovask
{
    /// <summary>
    /// Hook for checking a character's potential in the lobby while developing; ships switched off: it disables itself
    /// when created and its character-event handler changes nothing. Scene component; main thread.
    /// </summary>
    public class CharacterPotentialLobbyDebug : Behaviour
    {
        /// <summary>Receives character events when a developer subscribes it; intentionally inert.</summary>
        public void OnCharacterVMEvent(CharacterVMEvent e)
        {
            // Nothing to do: the hook is kept for local debugging and has no effect in the game.
        }

        protected override void Awake()
        {
            base.Awake();
            Enabled = false;
        }
    }
}
