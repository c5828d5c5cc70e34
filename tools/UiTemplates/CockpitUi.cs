/*
 * Builds the cockpit's UI template as a JSON tree: two panels of equal size, stacked in the bottom
 * right corner under one canvas root. Each holds a background, an icon and its readout, and their
 * sprite names match the pictures WriteVehicleIcons draws. The texts and the full bar are only
 * starting values.
 */
using Newtonsoft.Json.Linq;
using static Corvanth.ContentKit.HousePalette;
using static Corvanth.ContentKit.UiTemplate;

namespace Corvanth.UiTemplates;

/// <summary>The speed and fuel meters a seated player sees, bottom right on the 1920 x 1080 reference canvas; widget names are the ones Vehicle looks up.</summary>
public static class CockpitUi
{
    public const string Output = "ui/Cockpit.template.json";

    public static JObject Build()
    {
        // Sits at y 132, 12 above the fuel panel's top edge (36 + 84 = 120), so a change of height
        // there must move this one too. The text stretches to 360 - 170 = 190 wide from x 70,
        // ending at 260, and the radio button starts at 272.
        JObject speed = Node("Speed_Meter_Panel", Rect((1, 0), (1, 0), (1, 0), (360, 84), (-32, 132)), [Group(0), Panel("Speed_Meter_Panel")],
        [
            Node("Speed_Back", Full(), [Img(Window + "E6", "ui/sprites/panel", "Sliced")]),
            Node("Speed_Icon", Rect((0, 0.5), (0, 0.5), (0, 0.5), (40, 40), (18, 0)), [Img("#FFFFFF", "Textures/Icons/speedometer", preserveAspect: true), Mark]),
            Node("Speed_Meter_Text", Rect((0, 0), (1, 1), (0, 0.5), (-170, 0), (70, 0)), [Txt("0km/h", 34, Text, "MiddleLeft", bold: true, rich: false), Mark]),
            Button("Radio_Button", Rect((1, 0.5), (1, 0.5), (1, 0.5), (76, 56), (-12, 0)), "Radio", Secondary, size: 20),
        ]);

        // The track spans x 70 to 250 and the percentage 266 to 346, so widening either eats into
        // a gap of 16.
        JObject fuel = Node("Fuel_Meter_Panel", Rect((1, 0), (1, 0), (1, 0), (360, 84), (-32, 36)), [Group(0), Panel("Fuel_Meter_Panel")],
        [
            Node("Fuel_Back", Full(), [Img(Window + "E6", "ui/sprites/panel", "Sliced")]),
            Node("Fuel_Icon", Rect((0, 0.5), (0, 0.5), (0, 0.5), (40, 40), (18, 0)), [Img("#FFFFFF", "Textures/Icons/fuel", preserveAspect: true), Mark]),
            Node("Fuel_Track", Rect((0, 0.5), (0, 0.5), (0, 0.5), (180, 16), (70, 0)), [Img(Field + "E6", "ui/sprites/pill", "Sliced")],
                [Node("Fuel_Bar_Image", Full(), [Img("#5F465A", null, "Filled", fillMethod: "Horizontal", fillOrigin: 0, fillAmount: 1), Mark])]),
            Node("Fuel_Meter_Text", Rect((1, 0), (1, 1), (1, 0.5), (80, 0), (-14, 0)), [Txt("100%", 28, Text, "MiddleRight", bold: true, rich: false), Mark]),
        ]);

        return Root("Cockpit", Canvas(4), [speed, fuel]);
    }
}
