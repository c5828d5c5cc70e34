using System.Numerics;
using Tarnvel;

namespace Corvanth.MapGenerator;

/// <summary>
/// Where the Valley's landmarks stand (after the woods are scattered, so the trees stay where they
/// were): the farm's welcome and its sunny field, the chess table on the village square, the
/// warehouse roof, the road south past the checkpoint, a boombox in the farmhouse, a clothesline in
/// the farmyard and the mist that follows the player. (The supply drop comes down behind the menu's
/// title instead: a map's objects must stand still where the navigation graph and the saves have them.)
/// </summary>
internal sealed partial class Valley
{
    private void BuildLandmarks()
    {
        Nodes.Add(Node("Prefabs/nodes/welcome_farm", "welcome_farm", -112f, 46f, 0f));
        Nodes.Add(Node("Prefabs/nodes/achievement_sun", "achievement_sun", -160f, 10f, 0f));
        Nodes.Add(Node("Prefabs/nodes/achievement_bridge", "achievement_bridge", 80f, -152f, 0f));
        Prop("Prefabs/props/chess_table", "chess_table", 56.5f, 14f, 15f);

        SceneObject warehouse = Records(Objects).First(o => o.n == "warehouse");
        Nodes.Add(Record("Prefabs/nodes/achievement_graduate", "achievement_graduate", new Vector3(warehouse.pos.x, warehouse.pos.y + 5.2f, warehouse.pos.z), warehouse.rot.y));

        SceneObject farmhouse = Records(Objects).First(o => o.n == "farmhouse");
        Vector3 stereo = Local(farmhouse, new Vector3(-2.5f, 0f, -1.8f));
        Prop("Prefabs/props/boombox", "boombox", stereo.X, stereo.Z, farmhouse.rot.y);
        Objects.Add(Standing("Prefabs/props/clothesline", "clothesline", -100f, 66f, 8f));

        Environment.Add(Node("Prefabs/environment/ground_mist", "ground_mist", 40f, 0f, 0f));
    }
}
