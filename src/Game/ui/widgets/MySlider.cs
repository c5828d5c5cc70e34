using System.Globalization;
using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>A dialog slider: a title, the slider and a label of its value times the multiplier, rounded half to even.</summary>
public class MySlider : Behaviour
{
    public const string TitleName = "Title";
    public const string ValueName = "Value";

    private Slider? slider;
    private Text? textObject;
    private Text? valueText;

    /// <summary>The factor of the value label.</summary>
    public float multiplier = 1f;

    /// <summary>Writes the value label instead of the multiplier when set (a value with its unit).</summary>
    public Func<float, string>? format;

    public Slider? Slider
    {
        get
        {
            if (slider is null || !slider) slider = GetComponentInChildren<Slider>(true);
            return slider;
        }
    }

    private Text? TitleText
    {
        get
        {
            if (textObject is null || !textObject) textObject = Transform.Find(TitleName)?.GameObject.GetComponent<Text>();
            return textObject;
        }
    }

    public Text? ValueText => valueText;

    /// <summary>The title.</summary>
    public string text
    {
        get => TitleText?.Value ?? "";
        set
        {
            if (TitleText is { } label) label.Value = value ?? "";
        }
    }

    public float Multiplier
    {
        get => multiplier;
        set => multiplier = value;
    }

    protected override void Awake()
    {
        Slider?.OnValueChanged.AddListener(_ => UpdateValue());
        valueText = Transform.Find(ValueName)?.GameObject.GetComponent<Text>();
    }

    protected override void Start() => UpdateValue();

    public void UpdateValue()
    {
        if (valueText is null || !valueText || Slider is not { } s) return;
        valueText.Value = format?.Invoke(s.Value) ?? Label(s.Value, multiplier);
    }

    /// <summary>The value times the multiplier, rounded to a whole number with halves going to the even neighbour.</summary>
    public static string Label(float value, float multiplier)
    {
        double rounded = Math.Round((double)(value * multiplier), MidpointRounding.ToEven);
        if (rounded == 0d || double.IsNaN(rounded)) rounded = 0d;
        return rounded.ToString("0", CultureInfo.InvariantCulture);
    }
}
