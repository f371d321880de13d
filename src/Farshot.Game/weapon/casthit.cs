// The hit ray's own record keeps its lower-case name, as the rest of the bullet's vocabulary does.
#pragma warning disable CS8981

namespace Farshot.Game;

/// <summary>One candidate of a bullet's hit ray: where it sits in the ray's raw hit list, how far it is from the bullet's creation point, and what it hit.</summary>
public readonly record struct casthit(int index, float distance, string name);
