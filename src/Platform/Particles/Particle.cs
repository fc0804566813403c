using System.Numerics;

namespace Floatline.Platform.Particles;

/// <summary>One live particle in world space, as the renderer draws it: a dot of <see cref="Size"/> and <see cref="Color"/>.</summary>
public readonly record struct Particle(Vector3 Position, Vector3 Velocity, Color Color, float Size, float Age, float Lifetime);
