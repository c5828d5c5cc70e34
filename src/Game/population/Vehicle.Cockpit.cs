using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

public partial class Vehicle
{
    /// <summary>The cockpit's own canvas, placed once a scene the first time somebody sits down.</summary>
    public const string CockpitTemplate = "ui/Cockpit";

    public const string SpeedPanelName = "Speed_Meter_Panel", FuelPanelName = "Fuel_Meter_Panel";

    /// <summary>The fuel bar's colour (95, 70, 90).</summary>
    public static readonly Color FuelBarColor = new(0.37254903f, 0.27450982f, 0.3529412f, 1f);

    [NonSerialized] public PendrovaPanel? speedMeter, fuelMeter;
    [NonSerialized] public Text? speedLabel, fuelLabel;
    [NonSerialized] public Image? speedIcon, fuelIcon, fuelBar;

    /// <summary>The seated local player's speed and fuel panels, shown; the radio button opens this vehicle's radio.</summary>
    private void BuildCockpit()
    {
        if (PendrovaManager.GetPanel(SpeedPanelName) is null && Resources.Load<GameObject>(CockpitTemplate) is { } template)
        {
            GameObject made = EngineObject.Instantiate(template);
            made.Name = "Cockpit";
        }
        speedMeter = PendrovaManager.GetPanel(SpeedPanelName);
        fuelMeter = PendrovaManager.GetPanel(FuelPanelName);
        if (speedMeter is null || fuelMeter is null)
        {
            Log.Warning("The cockpit panels are missing.");
            return;
        }
        fuelBar = fuelMeter.FindObject("Fuel_Bar_Image")?.GetComponent<Image>();
        if (fuelBar is not null)
        {
            fuelBar.Sprite = Resources.Load<Sprite>("Textures/Plain/pixel");
            fuelBar.Color = FuelBarColor;
        }
        speedLabel = speedMeter.FindObject("Speed_Meter_Text")?.GetComponent<Text>();
        fuelLabel = fuelMeter.FindObject("Fuel_Meter_Text")?.GetComponent<Text>();
        speedIcon = speedMeter.FindObject("Speed_Icon")?.GetComponent<Image>();
        fuelIcon = fuelMeter.FindObject("Fuel_Icon")?.GetComponent<Image>();
        if (speedIcon is not null) speedIcon.Sprite = Resources.Load<Sprite>("Textures/Icons/speedometer");
        if (fuelIcon is not null) fuelIcon.Sprite = Resources.Load<Sprite>("Textures/Icons/fuel");
        speedMeter.Show();
        fuelMeter.Show();
        if (speedMeter.FindObject("Radio_Button")?.GetComponent<Button>() is { } radio)
        {
            radio.OnClick.RemoveAllListeners();
            radio.OnClick.AddListener(openRadioPanel);
        }
        updateSpeed(lastSpeed);
        RefreshFuelMeter();
    }

    /// <summary>Hides the cockpit and lets go of its widgets.</summary>
    public void HideCockpit()
    {
        if (speedMeter is { } speed && speed) speed.Hide();
        if (fuelMeter is { } f && f) f.Hide();
        speedMeter = fuelMeter = null;
        speedLabel = fuelLabel = null;
        speedIcon = fuelIcon = fuelBar = null;
    }

    /// <summary>The fuel meter: percent of the tank and the bar's fill.</summary>
    private void RefreshFuelMeter()
    {
        if (fuelMeter is null) return;
        float share = maxFuel > 0 ? (float)fuel / maxFuel : 0f;
        if (fuelLabel is { } label && label) label.Value = FuelText(fuel, maxFuel);
        if (fuelBar is { } bar && bar) bar.FillAmount = share;
    }

    /// <summary>Fuel as the meter shows it: whole percent of the tank.</summary>
    public static string FuelText(int fuel, int maxFuel) =>
        (maxFuel > 0 ? (int)((float)fuel / maxFuel * 100f) : 0).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";

    /// <summary>Every frame: a seated local player sees the panels while the cursor is locked.</summary>
    private void CockpitFrame()
    {
        if (speedMeter is not { } speed || !speed || fuelMeter is not { } f || !f) return;
        if (Player.model is not { } me || !me || me.vehicle is not { } seat || !seat) return;
        bool show = ScreenBroker.lockCursor;
        speed.SetState(show);
        f.SetState(show);
    }
}
