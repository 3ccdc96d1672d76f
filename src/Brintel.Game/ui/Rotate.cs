using System.Numerics;
using Brintel.Engine;

/// <summary>Spins its object by a fixed 100 degrees about its own z axis on every frame tick.</summary>
public sealed class Rotate : Behaviour
{
    private static readonly Quaternion Step = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 100f * MathF.PI / 180f);

    protected override void Update() => GameObject.LocalRotation *= Step;
}
