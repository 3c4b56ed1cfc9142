using tovask.Engine.AI;

namespace tovask
{
    /// <summary>Brain decision: true when the unit is alive and walking between waves. Main thread.</summary>
    public class AIDecision_IsWaveWalk : AIDecision
    {
        private CharacterObject? _ch;

        public override bool Decide()
        {
            _ch ??= GameObject.GetComponentInParent<CharacterObject>();
            return _ch != null && _ch.IsLive && _ch.CharacterState?.Equals(CharacterStates.CharacterConditions.WaveWalk) == true;
        }
    }
}
