using Skyhaul.Engine.Scene;

namespace Skyhaul.Game.Scenery;

/// <summary>Marks an object as a ring that scenery code may find; it holds nothing and does nothing.</summary>
public sealed class RotatorRing : Component;
