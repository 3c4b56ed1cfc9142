using tovask.Engine.Scene;

namespace tovask
{
    /// <summary>Hook for checking a character's potential in a battle while developing; ships switched off: it disables
    /// itself when created. Scene component; main thread.</summary>
    public class CharacterPotentialStageDebug : Behaviour
    {
        protected override void Awake()
        {
            base.Awake();
            Enabled = false;
        }
    }
}
