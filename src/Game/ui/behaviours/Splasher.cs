using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>A logo that pulses between its scale and 1.15 times the unit scale, 2 s each way, without end.</summary>
public class Splasher : Behaviour
{
    protected override void Start() =>
        Transform.TweenScale(Vector3.One * 1.15f, 2f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
}
