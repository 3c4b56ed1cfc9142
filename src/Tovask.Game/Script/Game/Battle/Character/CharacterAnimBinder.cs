using System.Globalization;
using tovask.Engine.Scene;
using tovask.Engine.Skeleton;

namespace tovask
{
    /// <summary>
    /// The names of a character's standard animations and their playback through its animator, all on track 0: idle, run,
    /// attack (three variants for player characters), skill, guard and hit reactions back to idle, and death held on its
    /// last frame. Main thread.
    /// </summary>
    public class CharacterAnimBinder : Behaviour
    {
        public CharacterAnimator? anim;
        public string idleName = "Idle";
        public string runName = "Run";
        public string attackName = "Attack";
        public string skillName = "Skill";
        public string guardName = "Guard";
        public string hitName = "Hit";
        public string deathName = "Death";
        public float timeScale = 1f;

        // Made with the binder, so a unit's first hit or death in play makes none: the callback that goes back to idle
        // after a hit or guard reaction, and the one that holds the death pose.
        private readonly Action<bool> _thenIdle;
        private readonly Action<TrackEntry> _freezeLastFrame;

        // The player attack variants' names, kept for the attack name they were made from.
        private string? _variantsOf;
        private readonly string?[] _attackVariants = new string?[4];

        public CharacterAnimBinder()
        {
            _thenIdle = _ => PlayIdle();
            _freezeLastFrame = FreezeLastFrame;
        }

        public TrackEntry? PlayIdle() => anim?.PlayAnimation(0, idleName, true, timeScale, null);

        public TrackEntry? PlayRun() => anim?.PlayAnimation(0, runName, true, timeScale, null);

        public TrackEntry? PlayMove() => PlayRun();

        public TrackEntry? PlayAttack(CampType campType)
        {
            var name = campType == CampType.Player ? AttackVariant(Util.Rand(1, 3)) : attackName;
            return anim?.PlayAnimation(0, name, false, timeScale, null);
        }

        /// <summary>The name of attack variant <paramref name="n"/> ("Attack_2"), made once per attack name.</summary>
        private string AttackVariant(int n)
        {
            if (!ReferenceEquals(_variantsOf, attackName))
            {
                // Every variant's name is made at the first attack of this name: a variant first drawn later makes none.
                for (var i = 0; i < _attackVariants.Length; i++)
                {
                    _attackVariants[i] = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", attackName, i);
                }

                _variantsOf = attackName;
            }

            if (n < 0 || n >= _attackVariants.Length)
            {
                return string.Format(CultureInfo.InvariantCulture, "{0}_{1}", attackName, n);
            }

            return _attackVariants[n]!;
        }

        public TrackEntry? PlaySkill(string? animation, float speed) =>
            anim?.PlayAnimation(0, string.IsNullOrEmpty(animation) ? skillName : animation, false, timeScale * speed, null);

        public TrackEntry? PlayHitThenIdle() => anim?.PlayAnimation(0, hitName, false, timeScale, _thenIdle);

        public TrackEntry? PlayGuardThenIdle() => anim?.PlayAnimation(0, guardName, false, timeScale, _thenIdle);

        public TrackEntry? PlayDeathHold()
        {
            var entry = anim?.PlayAnimation(0, deathName, false, timeScale, null);
            if (entry != null)
            {
                anim!.HoldOn(entry, _freezeLastFrame);
            }

            return entry;
        }

        /// <summary>Stops the entry on its last frame so the pose stays.</summary>
        public void FreezeLastFrame(TrackEntry e)
        {
            e.TimeScale = 0f;
            e.TrackTime = Math.Max(e.AnimationEnd, e.TrackTime);
        }

        public void PlayReviveResetToIdle()
        {
            if (anim != null)
            {
                anim.PlayAnimation(0, idleName, true, timeScale, null);
            }
        }
    }
}
