using tovask.Engine.Scene;

namespace tovask
{
    /// <summary>
    /// The battle scene's manager: every battle component reaches the turn engine and the battlefield through its one
    /// instance. Scene singleton of the battle scene; main thread.
    /// </summary>
    public class StageManager : Behaviour
    {
        private static StageManager? _instance;

        public StageObjectManager? objectManager;
        private TurnEngine? _engine;

        public static StageManager? Instance => _instance != null && !_instance.IsDestroyed ? _instance : null;

        public static bool HasInstance => Instance != null;

        public TurnEngine? TurnEngine
        {
            get => _engine;
            set => _engine = value;
        }

        protected override void Awake()
        {
            if (_instance == null || _instance.IsDestroyed)
            {
                _instance = this;
            }
        }

        protected override void OnDestroy()
        {
            if (_instance == this)
            {
                _instance = null;
            }
        }
    }
}
