namespace Tarnvel;

/// <summary>The kind of an on-screen control, which fixes when it shows.</summary>
public enum InputType
{
    fire = 0,
    aim = 1,
    qe = 2,
    items = 3,
    vehicle = 4,
    chat = 5,
    crouch = 6,
    prone = 7,
    jump = 8,
    emote = 9,
    backpack = 10,
    reload = 11,
    menu = 12,
    flashlight = 13,
    attachment = 14,
    knife = 15,
    server = 16,
    joystick = 17,
    touchscreen = 18,
    driver = 19,
    firemode = 20,
    run = 21,
}
