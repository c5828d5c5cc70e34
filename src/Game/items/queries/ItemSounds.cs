namespace Tarnvel;

/// <summary>Which item's sounds an item shares; for scripts.</summary>
public static class ItemSounds
{
    /// <summary>The item whose sounds this item uses (itself unless listed; -1 for none).</summary>
    public static int getSource(int id) => id switch
    {
        7014 => 7004,
        8002 or 8005 or 8006 or 8009 or 8013 or 8014 or 8018 => 8000,
        8003 or 8004 or 8007 or 8008 or >= 8010 and <= 8012 or >= 8015 and <= 8017 or 8019 => 8001,
        13004 or 13005 or 13017 => 13003,
        13006 or 13008 => 13001,
        13007 or 13009 or 13010 or 13018 => 13000,
        >= 13011 and <= 13016 or 14005 or >= 14010 and <= 14013 or >= 14025 and <= 14030 or 14032 or 14033 => 14004,
        14001 or >= 14014 and <= 14024 => 14000,
        14003 or >= 14006 and <= 14009 or 14031 => 14002,
        >= 15002 and <= 15009 or 26000 => 15000,
        16001 or 16002 or 16009 or 16014 or 16018 or 16023 or 16028 => 16007,
        16005 or >= 16010 and <= 16013 or 16019 or 16022 or >= 16024 and <= 16027 or >= 17000 and <= 17021 => 16000,
        16006 => 16003,
        16015 => -1,
        16017 => 16016,
        16020 or 16021 => 16004,
        >= 22001 and <= 22004 => 22000,
        >= 23001 and <= 23006 => 23000,
        23008 => 23007,
        _ => id,
    };
}
