using Corvanth.Engine;

namespace Tarnvel;

/// <summary>A crafting recipe: up to two ingredients, an optional tool, and the product.</summary>
[Serializable]
public class Blueprint
{
    public int id_0 = -1;
    public int amount_0;
    public int id_1 = -1;
    public int amount_1;
    public int idTool = -1;
    public int idReward = -1;
    public int amountReward;

    /// <summary>Made at a fire instead of by hand.</summary>
    public bool fire;

    /// <summary>The lowest crafting skill that may use the recipe.</summary>
    public float knowledge;

    public Blueprint()
    {
    }

    public Blueprint(int setID_0, int setAmount_0, int setID_1, int setAmount_1, int setIDTool, int setIDReward, int setAmountReward)
    {
        id_0 = setID_0;
        amount_0 = setAmount_0;
        id_1 = setID_1;
        amount_1 = setAmount_1;
        idTool = setIDTool;
        idReward = setIDReward;
        amountReward = setAmountReward;
    }

    public Blueprint(int setID_0, int setAmount_0, int setID_1, int setAmount_1, int setIDTool, int setIDReward, int setAmountReward, bool setFire)
        : this(setID_0, setAmount_0, setID_1, setAmount_1, setIDTool, setIDReward, setAmountReward)
    {
        fire = setFire;
    }

    public Blueprint(int setID_0, int setAmount_0, int setID_1, int setAmount_1, int setIDTool, int setIDReward, int setAmountReward, float setKnowledge)
        : this(setID_0, setAmount_0, setID_1, setAmount_1, setIDTool, setIDReward, setAmountReward)
    {
        knowledge = setKnowledge;
    }

    public override string ToString() => JsonRecord.Serialize(this);
}
