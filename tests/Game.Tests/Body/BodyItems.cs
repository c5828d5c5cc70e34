/*
 * Fills the item database by running the loader's coroutine to its end within one call, and
 * creates character bodies from their prefab for tests.
 */
using System.Collections;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Body;

/// <summary>The item database built from the content folder, as start-up builds it.</summary>
internal static class BodyItems
{
    public static void Load()
    {
        ItemsLoader.database.Clear();
        var loader = new GameObject("items").AddComponent<ItemsLoader>();
        var stack = new Stack<IEnumerator>();
        stack.Push(loader.Load());
        // A yielded enumerator is pushed and finished before its parent resumes; any other yielded
        // value is passed over without waiting.
        while (stack.Count > 0)
        {
            if (!stack.Peek().MoveNext()) stack.Pop();
            else if (stack.Peek().Current is IEnumerator inner) stack.Push(inner);
        }
    }

    public static Character NewBody()
    {
        GameObject body = EngineObject.Instantiate(Resources.Load<GameObject>("Prefabs/Game/body")!);
        return body.GetComponent<Character>()!;
    }
}
