/*
 * Builds a small camp hierarchy, turns it into nested EditorObject records through
 * EditorSerializable, and checks child order, parent ids and poses. The record then goes to JSON
 * and back, and a cut-off text is read to show that it yields null and not an exception.
 */
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Files;

/// <summary>A scene hierarchy as editor records: ids, nesting, poses, and the JSON read back.</summary>
public sealed class EditorSerializableTests
{
    private readonly HeadlessHost host = new();

    [Fact]
    public void A_two_level_hierarchy_nests_its_grandchildren_and_reads_back_from_its_json()
    {
        var top = new GameObject("camp");
        var tent = new GameObject("tent");
        tent.Transform.SetParent(top.Transform);
        var peg = new GameObject("peg");
        peg.Transform.SetParent(tent.Transform);
        new GameObject("fire").Transform.SetParent(top.Transform);
        top.Transform.Position = new Vector3(1f, 2f, 3f);
        tent.Transform.LocalScale = new Vector3(2f, 2f, 2f);

        EditorObject record = EditorSerializable.GetEditorObjectHierarchy(top.Transform);
        Assert.Equal(["tent", "fire"], record.childs.Select(c => c.name));
        // Sibling indexes restart under each parent and follow the order in which the children
        // were attached: tent first, then fire.
        Assert.Equal((0, 1), (record.childs[0].sibilingIndex, record.childs[1].sibilingIndex));
        Assert.Equal("peg", Assert.Single(record.childs[0].childs).name);
        Assert.Empty(record.childs[1].childs);
        Assert.Equal(top.InstanceId.ToString(System.Globalization.CultureInfo.InvariantCulture), record.childs[0].parentGuid);
        // Only the parent was moved, so the tent's local position is still zero; finding (1, 2, 3)
        // here shows that the record holds world positions.
        Assert.Equal(new Vector3S(1f, 2f, 3f), record.childs[0].position);
        Assert.Equal(new Vector3S(2f, 2f, 2f), record.childs[0].scale);
        Assert.False(record.isPrefab);

        string json = Newtonsoft.Json.JsonConvert.SerializeObject(record);
        EditorObject read = EditorSerializable.DeserializeEditorObjectHierarchy(json)!;
        Assert.Equal("peg", read.childs[0].childs[0].name);
        Assert.Equal(record.childs[0].position, read.childs[0].position);
        Assert.Null(EditorSerializable.DeserializeEditorObjectHierarchy("{\"childs\":"));
        // Keeps the host reachable up to the end of the test, so it cannot be collected while the
        // objects are in use.
        GC.KeepAlive(host);
    }
}
