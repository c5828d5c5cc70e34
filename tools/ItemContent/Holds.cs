using System.Numerics;
using Corvanth.Engine;

namespace Corvanth.ItemContent;

/// <summary>
/// How each class of item is held, so the fist closes on the part a person would hold: a gun by
/// its grip with the other hand under the fore-end, a tool by its haft, a torch through the fist
/// pointing ahead, a bottle round its body, a can or a bag by its handle hanging below, a sheet by
/// both its edges, a garment by its collar, a building piece or barricade as a small model by its
/// edge. Worked out from the rest pose in the view's frame (see <see cref="ArmRig"/>).
/// </summary>
internal static class Holds
{
    /// <summary>The longest side of a building piece's or barricade's model in the hand, in metres.</summary>
    public const float HeldPieceSize = 0.3f;

    /// <summary>A garment or a bag in the hand is at most this long.</summary>
    private const float HeldGoodsSize = 0.42f;

    /// <summary>Guns turn in the hand as in a body's hand (the gun code sets this on the held model).</summary>
    private static readonly Quaternion GunInHand = Quaternions.Euler(0f, -90f, 0f);

    private static readonly Vector3 Forward = Vector3.UnitZ, Up = Vector3.UnitY, Right = Vector3.UnitX;

    public static Hold For(ItemDef item)
    {
        (Vector3 centre, Vector3 size) = Templates.Bounds(item.Model);
        Vector3 low = centre - size * 0.5f, high = centre + size * 0.5f;
        if (item.Type == "gun") return item.LeftHand ? Hold.Rest : Gun(item);
        if (item.Useable is "Tarnvel.Flashlight" or "Tarnvel.Repair") return Torch(item, low, high);
        if (item.Useable is "Tarnvel.Chart") return Sheet(new Vector2(0.078f, 0.078f));
        // The plan's board is turned a quarter in the model: its 0.3 m width runs along the model's y.
        if (item.Useable is "Tarnvel.Builder") return Sheet(new Vector2(0.105f, 0.15f));
        if (item.Type == "melee") return Hold.Rest;
        if (item.Building is not null || item.PlacedTag is not null) return ByEdge(low, high, centre, size, HeldPieceSize);
        if (item.Useable is "Tarnvel.Chainsaw" or "Tarnvel.Jack") return Ahead(item, low, high, centre);
        if (item.Type is "shirt" or "pants") return Hanging(low, high, centre, size, flat: true);
        if (item.Type is "vest" or "backpack" or "hat") return Hanging(low, high, centre, size, flat: false);
        float across = MathF.Max(size.X, size.Z);
        // Slim things are held round the lower part of their body, flat and small ones across the fist, the rest by their top.
        if (across <= 0.09f && size.Y >= 0.06f) return Around(low, centre, size);
        if (size.Y < 0.045f && MathF.Max(size.X, size.Z) <= 0.16f) return Hold.Rest with { At = new Vector3(-centre.X, -centre.Y, -centre.Z) };
        return Hanging(low, high, centre, size, flat: false);
    }

    /// <summary>
    /// A gun: the right hand on its grip as the rest pose holds it; a long gun's fore-end lies in
    /// the left hand, palm up under it, the forearm coming in from below and to the left.
    /// </summary>
    private static Hold Gun(ItemDef item)
    {
        // The wrist bends so the gun points straight along the view, as it does once aimed: held at
        // the hip or at the eye, the fore-end stays in the left hand.
        Quaternion straight = Quaternion.Inverse(GunInHand);
        BonePose rightHand = ArmRig.Wrist(ArmRig.Rest[3], Quaternion.Normalize(Quaternion.Inverse(ArmRig.ForearmTurn(ArmRig.Rest[2])) * straight));
        if (item.Id == 7000) return Hold.Rest with { Bones = [ArmRig.Rest[0], ArmRig.Rest[1], ArmRig.Rest[2], rightHand], KeepsWrist = true };
        (Vector3 At, Quaternion Turn) right = ArmRig.Hand(ArmRig.Rest[2], rightHand);
        Quaternion gun = right.Turn * GunInHand;
        Vector3 support = Support(item);
        Vector3 at = right.At + Vector3.Transform(support, gun);
        Vector3 along = Vector3.Transform(Forward, gun);
        Vector3 towardsElbow = Vector3.Normalize(-Forward * 0.45f - Right * 0.5f - Up * 0.75f);
        Quaternion turn = ArmRig.FromAxes(towardsElbow, along);
        BonePose left = ArmRig.ForearmFor(at, turn, ArmRig.Rest[1]);
        return Hold.Rest with { Bones = [left, ArmRig.Rest[1], ArmRig.Rest[2], rightHand], KeepsWrist = true };
    }

    /// <summary>Where the left hand closes on a long gun, in the gun's frame: round its fore-end, where the tactical rail is, or a third along.</summary>
    private static Vector3 Support(ItemDef item)
    {
        Vector3 Node(string name) => item.Model.Nodes.First(n => n.Name == name).At;
        return item.Id switch
        {
            // The pump's wooden slide.
            7001 => new Vector3(0f, 0.038f, 0.38f),
            // Under the stock, ahead of the magazine.
            7002 => new Vector3(0f, 0.03f, 0.3f),
            7007 => new Vector3(0f, 0.03f, 0.26f),
            _ => Node("tactical") + new Vector3(0f, 0.035f, -0.03f),
        };
    }

    /// <summary>
    /// A torch through the fist, its glass ahead: the wrist tips forward until the fist's axis
    /// points as near the view's forward as a wrist allows, and the torch lies along that axis.
    /// </summary>
    private static Hold Torch(ItemDef item, Vector3 low, Vector3 high)
    {
        BonePose hand = ArmRig.Rest[3];
        float best = -2f;
        for (float degrees = 0f; degrees <= 110f; degrees += 1f)
        {
            BonePose turned = ArmRig.Wrist(ArmRig.Rest[3], degrees);
            float ahead = Vector3.Dot(Vector3.Transform(Up, ArmRig.Hand(ArmRig.Rest[2], turned).Turn), Forward);
            if (ahead > best) (best, hand) = (ahead, turned);
        }
        // The torch's body runs along the model's +z (a repair torch's up its y); the fist holds it a third of the way from its tail.
        bool alongZ = high.Z - low.Z >= high.Y - low.Y;
        Vector3 axis = alongZ ? Forward : Up;
        float tail = alongZ ? low.Z : low.Y, head = alongZ ? high.Z : high.Y;
        Quaternion turn = Rotation.Between(axis, Up);
        Vector3 grip = axis * (tail + (head - tail) * 0.33f);
        Vector3 at = -Vector3.Transform(grip, turn);
        return new Hold([ArmRig.Rest[0], ArmRig.Rest[1], ArmRig.Rest[2], hand], at, Rotation.Euler(turn), 1f);
    }

    /// <summary>
    /// A sheet (a map, a plan on its board) held upright a third of a metre before the eye by both
    /// its side edges, the fists closed on the edges a little below their middle.
    /// </summary>
    private static Hold Sheet(Vector2 half)
    {
        // Where the sheet stood when only the right hand held it: its middle and its axes in the view.
        (Vector3 At, Quaternion Turn) rest = ArmRig.Hand(ArmRig.Rest[2], ArmRig.Rest[3]);
        Quaternion sheet = Quaternion.Normalize(rest.Turn * Quaternions.Euler(SheetTurn));
        Vector3 middle = rest.At + Vector3.Transform(SheetAt, rest.Turn);
        Vector3 x = Vector3.Transform(Vector3.UnitX, sheet), y = Vector3.Transform(Vector3.UnitY, sheet);
        // The model axis that runs across the view joins the two side edges; the other runs up them.
        bool xAcross = MathF.Abs(x.X) >= MathF.Abs(y.X);
        Vector3 across = xAcross ? x : y, along = xAcross ? y : x;
        float reach = xAcross ? half.X : half.Y, height = xAcross ? half.Y : half.X;
        if (across.X < 0f) across = -across;
        if (along.Y < 0f) along = -along;
        BonePose HandAt(float side)
        {
            Vector3 at = middle + across * (side * (reach + 0.004f)) - along * (height * 0.25f);
            Vector3 towardsElbow = Vector3.Normalize(-Forward * 0.6f + Right * (side * 0.5f) - Up * 0.65f);
            // The fist's axis runs up the edge.
            Quaternion turn = ArmRig.FromAxes(towardsElbow, along);
            return ArmRig.ForearmFor(at, turn, ArmRig.Rest[side < 0 ? 1 : 3]);
        }
        BonePose left = HandAt(-1f), right = HandAt(1f);
        (Vector3 At, Quaternion Turn) hand = ArmRig.Hand(right, ArmRig.Rest[3]);
        Quaternion local = Quaternion.Normalize(Quaternion.Inverse(hand.Turn) * sheet);
        Vector3 at = Vector3.Transform(middle - hand.At, Quaternion.Inverse(hand.Turn));
        return new Hold([left, ArmRig.Rest[1], right, ArmRig.Rest[3]], at, Rotation.Euler(local), 1f);
    }

    // The sheet's place from the right hand at rest: upright a third of a metre before the eye, north up and east to the right.
    private static readonly Vector3 SheetAt = new(0.0085f, 0.0656f, -0.1674f), SheetTurn = new(338.225f, 98.619f, 86.782f);

    /// <summary>A small model of a building piece or barricade, no longer than <paramref name="longest"/>, held by the middle of its lower edge.</summary>
    private static Hold ByEdge(Vector3 low, Vector3 high, Vector3 centre, Vector3 size, float longest)
    {
        float k = MathF.Min(1f, longest / MathF.Max(0.01f, MathF.Max(size.X, MathF.Max(size.Y, size.Z))));
        // The edge sits in the fist; the piece stands up out of it.
        var edge = new Vector3(centre.X, low.Y + 0.012f / k, centre.Z);
        return Hold.Rest with { At = -edge * k, Scale = k };
    }

    /// <summary>A tool carried by its top handle, pointing ahead: its +z turned to the hand's forward, as a gun is.</summary>
    private static Hold Ahead(ItemDef item, Vector3 low, Vector3 high, Vector3 centre)
    {
        // Tipped down as much as the forearm at rest lifts it, so the bar points level ahead.
        Quaternion turn = Quaternion.Normalize(Quaternions.Euler(0f, -90f, 0f) * Quaternions.Euler(22f, 0f, 0f));
        Vector3 Euler = Rotation.Euler(turn);
        // The handle: the top of the body, a third of the way from its back.
        var handle = new Vector3(centre.X, high.Y - 0.02f, low.Z + (high.Z - low.Z) * (item.Useable == "Tarnvel.Jack" ? 0.15f : 0.3f));
        return Hold.Rest with { At = -Vector3.Transform(handle, turn), Turn = Euler };
    }

    /// <summary>A bottle, a can or a grenade: the fist round the lower part of its body.</summary>
    private static Hold Around(Vector3 low, Vector3 centre, Vector3 size) =>
        Hold.Rest with { At = new Vector3(-centre.X, -(low.Y + size.Y * (size.Y > 0.15f ? 0.3f : 0.4f)), -centre.Z) };

    /// <summary>
    /// A bag, a can with a handle, a garment or a box: held by the middle of its top, hanging below
    /// the fist; a flat garment (a shirt, trousers) turned to hang by its collar or waist.
    /// </summary>
    private static Hold Hanging(Vector3 low, Vector3 high, Vector3 centre, Vector3 size, bool flat)
    {
        float k = MathF.Min(1f, HeldGoodsSize / MathF.Max(0.01f, MathF.Max(size.X, MathF.Max(size.Y, size.Z))));
        if (flat)
        {
            // Lying in x-z with the collar at +z: turned a quarter about x, the collar comes up and the hem hangs.
            var euler = new Vector3(-90f, 0f, 0f);
            Quaternion turn = Quaternions.Euler(euler);
            var collar = new Vector3(centre.X, centre.Y, high.Z - 0.015f / k);
            return Hold.Rest with { At = -Vector3.Transform(collar, turn) * k, Turn = euler, Scale = k };
        }
        var top = new Vector3(centre.X, high.Y - 0.015f / k, centre.Z);
        return Hold.Rest with { At = -top * k, Scale = k };
    }
}
