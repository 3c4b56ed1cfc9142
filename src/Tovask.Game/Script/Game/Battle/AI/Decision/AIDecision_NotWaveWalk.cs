using tovask.Engine.AI;

namespace tovask
{
    /// <summary>Brain decision: true when there is no unit or it is not walking between waves. Main thread.</summary>
    public class AIDecision_NotWaveWalk : AIDecision
    {
        private CharacterObject? _ch;

        public override bool Decide()
        {
            _ch ??= GameObject.GetComponentInParent<CharacterObject>();
            return _ch == null || _ch.CharacterState?.Equals(CharacterStates.CharacterConditions.WaveWalk) != true;
        }
    }
}
