/*
 * Holds the behaviours of one frame phase and calls the matching callback on each. Every listed
 * behaviour stores its own index in the slot field that belongs to the phase, so Add can spot
 * duplicates and Remove finds its entry without a search. Indices stay fixed while Run loops; only
 * afterwards are the holes closed and the slots rewritten.
 */
namespace Corvanth.Engine;

internal enum LoopKind
{
    Update,
    LateUpdate,
    FixedUpdate,
}

/// <summary>
/// The behaviours of one per-frame phase in registration order. Removal leaves a hole that is
/// compacted after the pass, so a pass never copies the list and never skips an entry.
/// </summary>
internal sealed class BehaviourList
{
    private readonly List<Behaviour?> items = [];
    private readonly LoopKind kind;
    private int holes;

    public BehaviourList(LoopKind kind)
    {
        this.kind = kind;
    }

    public int Count => items.Count - holes;

    public void Add(Behaviour behaviour)
    {
        if (Slot(behaviour) >= 0) return;
        SetSlot(behaviour, items.Count);
        items.Add(behaviour);
    }

    public void Remove(Behaviour behaviour)
    {
        int slot = Slot(behaviour);
        if (slot < 0) return;
        // Nulling the entry instead of removing it keeps the other slots valid and a running loop
        // on course. If added again before compaction, the behaviour goes to the end.
        items[slot] = null;
        SetSlot(behaviour, -1);
        holes++;
    }

    public void Run()
    {
        // Entries appended during the pass are visited too; holes are skipped.
        for (int i = 0; i < items.Count; i++)
        {
            Behaviour? b = items[i];
            // A behaviour whose Started flag is not set yet keeps its place and is called once a
            // pass finds the flag set.
            if (b is null || !b.Started) continue;
            try
            {
                switch (kind)
                {
                    case LoopKind.Update: b.InvokeUpdate(); break;
                    case LoopKind.LateUpdate: b.InvokeLateUpdate(); break;
                    default: b.InvokeFixedUpdate(); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        if (holes > 0) Compact();
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < items.Count; read++)
        {
            Behaviour? b = items[read];
            if (b is null) continue;
            if (write != read)
            {
                // For [A, null, C], C moves from index 2 to 1 and its slot follows; write ends at
                // 2, so one trailing entry is cut.
                items[write] = b;
                SetSlot(b, write);
            }
            write++;
        }
        items.RemoveRange(write, items.Count - write);
        holes = 0;
    }

    public void Clear()
    {
        foreach (Behaviour? b in items)
        {
            // Without the -1, a later Add would take the behaviour as already listed and ignore
            // it.
            if (b is not null) SetSlot(b, -1);
        }
        items.Clear();
        holes = 0;
    }

    private int Slot(Behaviour b) => kind switch
    {
        LoopKind.Update => b.UpdateSlot,
        LoopKind.LateUpdate => b.LateUpdateSlot,
        _ => b.FixedUpdateSlot,
    };

    private void SetSlot(Behaviour b, int slot)
    {
        switch (kind)
        {
            case LoopKind.Update: b.UpdateSlot = slot; break;
            case LoopKind.LateUpdate: b.LateUpdateSlot = slot; break;
            default: b.FixedUpdateSlot = slot; break;
        }
    }
}
