using Utils;
using Pelmaviston.Runtime;

namespace Controllers
{
    /// <summary>
    /// Counts down, once a second, the wait until the fortune wheel may spin and until each booster refills.
    /// A system timer on its own thread only posts the tick; the values change on the main thread.
    /// Values go below zero; readers treat a negative value as expired.
    /// </summary>
    public class TimeManager : SceneSingleton<TimeManager>
    {

        float _fortuneWheel;
        Dictionary<uint, float> _boostersTimer = new Dictionary<uint, float>();
        Thread _thread;
        System.Threading.Timer _timer;
        volatile bool _stopped;

        public float FortuneWheel { get => _fortuneWheel; set => _fortuneWheel = value; }
        public Dictionary<uint, float> BoostersTimer { get => _boostersTimer; set => _boostersTimer = value; }

        protected override void Awake()
        {
            _boostersTimer = new Dictionary<uint, float>();
        }

        protected override void Start()
        {
            _stopped = false;
            _thread = new Thread(() =>
            {
                if (_stopped) return;
                _timer = new System.Threading.Timer(_ => { if (!_stopped) MainThreadQueue.executeInFixedUpdate(Tick); }, null, 1000, 1000);
            }) { IsBackground = true, Name = "TimeManager" };
            _thread.Start();
        }

        /// <summary>One second less on every countdown.</summary>
        public void Tick()
        {
            if (_stopped) return;
            _fortuneWheel -= 1;
            foreach (var id in _boostersTimer.Keys.ToList()) _boostersTimer[id] -= 1;
        }

        protected override void OnDestroy()
        {
            _stopped = true;
            _timer?.Dispose();
        }
    }
}
