using System.Globalization;
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Integration.Tests.Session;
using Tarnvel;

namespace Corvanth.Integration.Tests.PlayThrough;

/// <summary>
/// One player of a session play-through, on a peer set up by <see cref="PlaySide"/>: what the
/// player does through the game's own keys and requests (walking, dropping what is in hand,
/// swinging at a zombie), the cheats a hostile device sends, and what this peer shows. Plain values
/// in and out; places are "x,y,z" texts.
/// </summary>
public static class SessionPlayer
{
    private static readonly List<GameObject> Walls = [];

    /// <summary>Turns the body to a heading (degrees, 0 along +z) and holds the forward key down; the rig runs while it is held.</summary>
    public static void StartWalking(float yaw)
    {
        Input.CursorLocked = true;
        Transform body = Player.modelTransform!;
        foreach (UpdateBehaviour rig in body.GameObject.GetComponentsInChildren<UpdateBehaviour>(true))
        {
            if (rig is Movement or Stance or Footsteps or Look) rig.Enabled = true;
        }
        body.EulerAngles = new Vector3(0f, yaw, 0f);
        Look.yaw = Look.yawReal = yaw;
        Look.pitch = Look.pitchReal = 0f;
        EngineLoop.InputDevice.Press(InputSettings.upKey);
    }

    /// <summary>Lets the forward key go and stands the rig still again.</summary>
    public static void StopWalking()
    {
        EngineLoop.InputDevice.Release(InputSettings.upKey);
        LocalRig.Freeze();
    }

    /// <summary>
    /// Walks as <see cref="StartWalking"/> does, with the right key held too when asked (both axes at
    /// full are the fastest a player goes), sprinting or crouching when asked.
    /// </summary>
    public static void StartRunning(float yaw, bool sideways, bool sprint, bool crouch)
    {
        StartWalking(yaw);
        if (sideways) EngineLoop.InputDevice.Press(InputSettings.rightKey);
        if (sprint) EngineLoop.InputDevice.Press(InputSettings.sprintKey);
        if (crouch) EngineLoop.InputDevice.Press(InputSettings.crouchKey);
    }

    /// <summary>Lets every key go, stands up (a toggled crouch takes another press) and stands the rig still.</summary>
    public static void StopRunning()
    {
        EngineLoop.InputDevice.ReleaseAll();
        if (Stance.state == 1) EngineLoop.InputDevice.Tap(InputSettings.crouchKey);
    }

    /// <summary>Taps the jump key, as a running player does to clear something.</summary>
    public static void Jump() => EngineLoop.InputDevice.Tap(InputSettings.jumpKey);

    /// <summary>With the rig running again, holds the forward key, and the right one when asked: the car the player sits in drives on, round in a circle when steered.</summary>
    public static void StartDriving(bool steer)
    {
        Input.CursorLocked = true;
        foreach (UpdateBehaviour rig in Player.modelTransform!.GameObject.GetComponentsInChildren<UpdateBehaviour>(true))
        {
            if (rig is Movement or Look) rig.Enabled = true;
        }
        EngineLoop.InputDevice.Press(InputSettings.upKey);
        if (steer) EngineLoop.InputDevice.Press(InputSettings.rightKey);
    }

    /// <summary>Host: a car standing at a place, facing +x; its handle.</summary>
    public static int CarAt(string place)
    {
        GameObject template = Resources.Load<GameObject>(SpawnVehicles.TemplateFolder + "car_0")!;
        return SpawnVehicles.Create("car_0", 800, 150, Parse(place), Quaternions.Euler(0f, 90f, 0f) * template.Transform.Rotation, SpawnVehicles.UniqueColor())!.h;
    }

    private static float? dry;

    /// <summary>The sea's surface on this peer at that height (the field under water to swim in); <see cref="Stop"/> lowers it again.</summary>
    public static void Sea(float level)
    {
        dry ??= Ocean.level;
        Ocean.level = level;
    }

    /// <summary>Whether the local player swims.</summary>
    public static bool Swimming() => Movement.isSwimming;

    /// <summary>Whether the local player is off its keys and standing again.</summary>
    public static bool Standing() => Stance.state == 0;

    /// <summary>Presses a number key of the hot bar, as taking an item in hand does.</summary>
    public static void PressHotBar(int number) => AvatarSide.PressHotBar(number);

    /// <summary>The drop key with the item in hand: the game drops it at the player's feet.</summary>
    public static void PressDrop()
    {
        Input.CursorLocked = true;
        EngineLoop.InputDevice.Tap(InputSettings.dropKey);
    }

    /// <summary>The id in the local player's hands once it takes keys, or -1.</summary>
    public static int InHand() => AvatarSide.ReadyInHand();

    /// <summary>Where this peer shows that player's avatar, "x,y,z" ("" without one).</summary>
    public static string AvatarAt(string accountId) =>
        NetworkUserList.getUserFromID(accountId)?.model is { } avatar && avatar ? Text(avatar.Transform.Position) : "";

    /// <summary>This peer's own records of the local player's cells, as "id:amount" joined by ",".</summary>
    public static string MyCells() => Player.model?.owner?.id is { } id ? AvatarSide.Cells(id) : "";

    /// <summary>The first model of a world item of that id this peer shows within some metres of a place ("" for none).</summary>
    public static string ItemNear(int id, string place, float metres)
    {
        Vector3 at = Parse(place);
        foreach (ItemsRegion region in SpawnItems.regions)
        {
            foreach (GameObject model in region.models)
            {
                if (model && model.Name == id.ToString(CultureInfo.InvariantCulture) && Flat(model.Transform.Position, at) < metres) return Text(model.Transform.Position);
            }
        }
        return "";
    }

    /// <summary>
    /// The local player turns to the zombie as this peer shows it and the held weapon reaches its
    /// moment of contact: its own ray, classification and request. What the ray struck, or "nothing".
    /// </summary>
    public static string SwingAt(int handle)
    {
        LocalRig.Freeze();
        AI zombie = SpawnAnimals.Find(handle)!.spawned!;
        Transform me = Player.modelTransform!;
        Vector3 to = zombie.Transform.Position - me.Position;
        me.EulerAngles = new Vector3(0f, MathF.Atan2(to.X, to.Z) * 180f / MathF.PI, 0f);
        // The crosshair rests on the middle of the zombie's nearest hit box, whether it stands or crawls.
        Transform eye = Camera.Main!.Transform;
        if (NearestBox(zombie, eye.Position) is not { } box) return "no hit box out on the zombie";
        Vector3 aim = box.Bounds.Center;
        // Straight from the eye: the ray starts a little behind it on the same line.
        eye.Rotation = Quaternions.LookRotation(Vector3.Normalize(aim - eye.Position));
        var melee = (Melee)Equipment.useable!;
        melee.lastStrong = true;
        Melee.hit = default;
        melee.HitStep();
        return Melee.hit.Collider is { } c ? c.GameObject.Name + " " + c.GameObject.Tag
            : "nothing aiming at " + box.GameObject.Name + "/" + box.GameObject.Tag + " " + Vector3.Distance(eye.Position, aim).ToString("F2", CultureInfo.InvariantCulture) + " m off; eye "
              + Text(eye.Position) + ", body " + Text(me.Position) + ", zombie " + Text(zombie.Transform.Position) + ", box " + Text(aim) + " at " + Text(box.Transform.Position) + (box.GameObject.ActiveInHierarchy ? " active" : " inactive")
              + " layer " + Layers.LayerToName(box.GameObject.Layer) + " range " + (MeleeStats.GetStats(Equipment.id)?.range ?? -1f).ToString(CultureInfo.InvariantCulture)
              + " hits " + Hits(eye.Position - eye.Forward * Useable.EyeOffset, eye.Forward);
    }

    /// <summary>
    /// Metres from the local player's eye to the middle of the nearest hit box this peer's zombie
    /// has out (a knocked-down one has none: then infinity).
    /// </summary>
    public static float EyeToZombie(int handle) =>
        SpawnAnimals.Find(handle)?.spawned is { } zombie && zombie && Camera.Main is { } camera && NearestBox(zombie, camera.Transform.Position) is { } box
            ? Vector3.Distance(camera.Transform.Position, box.Bounds.Center)
            : float.PositiveInfinity;

    private static Collider? NearestBox(AI zombie, Vector3 eye)
    {
        Collider? nearest = null;
        foreach (Collider box in zombie.GameObject.GetComponentsInChildren<Collider>(true))
        {
            if (box.GameObject.Tag != "Animal" || !box.GameObject.ActiveInHierarchy) continue;
            if (nearest is null || Vector3.Distance(eye, box.Bounds.Center) < Vector3.Distance(eye, nearest.Bounds.Center)) nearest = box;
        }
        return nearest;
    }

    /// <summary>
    /// The top of the ground below a place on this peer, as a player standing there would have it
    /// under the feet (the place itself where no ground lies below).
    /// </summary>
    public static string Ground(string place)
    {
        Vector3 at = Parse(place);
        return Physics.Raycast(new Vector3(at.X, at.Y + 200f, at.Z), -Vector3.UnitY, out RaycastHit hit, 400f, RayMasks.GROUND) ? Text(hit.Point) : place;
    }

    /// <summary>How far the local player's held melee weapon reaches from the eye (0 with none).</summary>
    public static float HeldReach() => MeleeStats.GetStats(Equipment.id)?.range ?? 0f;

    /// <summary>Metres up from one place to another (negative when the second lies lower).</summary>
    public static float Rise(string from, string to) => Parse(to).Y - Parse(from).Y;

    private static readonly RaycastHit[] Probe = new RaycastHit[16];

    private static string Hits(Vector3 from, Vector3 along)
    {
        int count = Physics.RaycastNonAlloc(from, along, Probe, 10f, -1);
        return string.Join(" ", Probe.Take(count).Select(h => h.Collider!.GameObject.Name + "/" + Layers.LayerToName(h.Collider.GameObject.Layer) + "@" + h.Distance.ToString("F2", CultureInfo.InvariantCulture)));
    }

    /// <summary>Whether this peer holds the zombie as dead.</summary>
    public static bool ZombieDead(int handle) => SpawnAnimals.Find(handle) is { isDead: true };

    /// <summary>The zombie's health as the host records it.</summary>
    public static int ZombieHealth(int handle) => SpawnAnimals.Find(handle)?.health ?? -1;

    /// <summary>Where this peer shows the zombie, "x,y,z".</summary>
    public static string ZombieAt(int handle) => Text(SpawnAnimals.Find(handle)!.spawned!.Transform.Position);

    /// <summary>A wall 4 m tall and 6 m wide across the line from one place to another, halfway along, on this peer.</summary>
    public static void WallBetween(string from, string to)
    {
        Vector3 a = Parse(from), b = Parse(to);
        Vector3 mid = (a + b) * 0.5f;
        var wall = new GameObject("play wall") { Layer = Layers.NameToLayer("World"), Tag = "World" };
        wall.AddComponent<BoxCollider>().Size = new Vector3(6f, 4f, 0.3f);
        wall.Transform.Position = new Vector3(mid.X, 2f, mid.Z);
        wall.Transform.EulerAngles = new Vector3(0f, MathF.Atan2(b.X - a.X, b.Z - a.Z) * 180f / MathF.PI, 0f);
        Walls.Add(wall);
    }

    /// <summary>A cheat: a strong swing at the zombie sent straight to the host, whatever stands between.</summary>
    public static void ForgeSwingAt(int handle) =>
        Player.model!.LocalView!.RPC(nameof(Melee.swingAnimal), RpcTarget.MasterClient, handle, (int)ELimb.Head, true);

    /// <summary>A cheat: a pick-up of the item lying at a place, however far the player stands from it.</summary>
    public static void ForgePickUp(string place) =>
        SpawnItems.view!.RPC(nameof(SpawnItems.askItem), RpcTarget.MasterClient, Parse(place), MyNetwork.LocalPlayer);

    /// <summary>Host: a zombie standing at a place with its brain paused, so it stays where it was put; its handle.</summary>
    public static int StillZombie(string place)
    {
        Vector3 at = Parse(place);
        int handle = CreatureSide.AddZombie(at.X, at.Z);
        SpawnAnimals.Find(handle)!.spawned!.stoic?.Pause();
        return handle;
    }

    /// <summary>Host: the zombie's brain runs again.</summary>
    public static void Wake(int handle) => SpawnAnimals.Find(handle)!.spawned!.stoic?.UnPause();

    /// <summary>Takes away the walls this peer stood up and lets go of any held key.</summary>
    public static void Stop()
    {
        foreach (GameObject wall in Walls)
        {
            if (wall) EngineObject.DestroyImmediate(wall);
        }
        Walls.Clear();
        EngineLoop.InputDevice.ReleaseAll();
        if (dry is { } level) Ocean.level = level;
        dry = null;
    }

    public static Vector3 Parsed(string place) => Parse(place);

    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>Metres along the ground between two places.</summary>
    public static float Apart(string a, string b) => a.Length == 0 || b.Length == 0 ? float.MaxValue : Flat(Parse(a), Parse(b));

    private static string Text(Vector3 p) => string.Join(",", new[] { p.X, p.Y, p.Z }.Select(v => MathF.Round(v, 2).ToString(CultureInfo.InvariantCulture)));

    private static Vector3 Parse(string place)
    {
        float[] v = [.. place.Split(',').Select(t => float.Parse(t, CultureInfo.InvariantCulture))];
        return new Vector3(v[0], v[1], v[2]);
    }
}
