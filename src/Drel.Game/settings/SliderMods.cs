using Drel.Engine;

namespace Quendari.Enum.Me
{
    /// <summary>What a settings slider stores.</summary>
    public enum Mode
    {
        Resolution = 0,
        CashierLook = 1,
        LookSensX = 2,
        LookSensY = 3,
        ColorR = 4,
        ColorG = 5,
        ColorB = 6,
    }
}

namespace Drel.Game
{
    using Quendari.Enum.Me;

    /// <summary>A slider that keeps one value in the preference store: a look sensitivity, the screen scale or a colour channel.</summary>
    public sealed class SliderMods : Component, IFirstRunSetUp
    {
        public Mode Manager;
        /// <summary>The slider; the one on the same object when not set.</summary>
        public UISlider? slider;

        /// <summary>What a float setting reads as until its slider first stores it.</summary>
        public const float Seed = 0.5f;

        UISlider? Slider => slider ??= GetComponent<UISlider>();

        /// <summary>The preference key of a mode.</summary>
        public static string KeyOf(Mode mode) => mode switch
        {
            Mode.Resolution => DrelRef.ValueResolution,
            Mode.CashierLook => DrelRef.ValueCashier,
            Mode.LookSensX => DrelRef.ValueLookX,
            Mode.LookSensY => DrelRef.ValueLookY,
            Mode.ColorR => DrelRef.ColorMode + "r",
            Mode.ColorG => DrelRef.ColorMode + "g",
            _ => DrelRef.ColorMode + "b",
        };

        /// <summary>How a mode's stored value reads beside its slider: the interface scale as a factor, the rest in percent.</summary>
        public static Func<float, string> Caption(Mode mode) => mode == Mode.Resolution
            ? v => (v + 0.5f).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + "×"
            : v => MathF.Round(v * 100).ToString("0", System.Globalization.CultureInfo.InvariantCulture) + "%";

        static bool IsColour(Mode mode) => mode is Mode.ColorR or Mode.ColorG or Mode.ColorB;

        protected override void Start()
        {
            Init();
            Slider?.OnValueChanged.AddListener(ValueMoved);
        }

        /// <summary>Seeds an unset (0) float setting with 0.5, then shows the stored value. Does not scale the screen.</summary>
        public void Init()
        {
            var key = KeyOf(Manager);
            if (!IsColour(Manager) && DrelBackend.GetValueFromFloat(key) == 0) World.Prefs.SetFloat(key, Seed);
            Slider?.SetValueWithoutNotify(DrelBackend.GetValueFromFloat(key));
        }

        public void ValueMoved(float Value)
        {
            if (float.IsNaN(Value)) return;
            World.Prefs.SetFloat(KeyOf(Manager), Value);
            if (Manager == Mode.Resolution) World.Screen.ScalingFactor = Value + 0.5f;
        }
    }
}
