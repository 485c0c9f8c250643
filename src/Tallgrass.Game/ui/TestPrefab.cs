using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>Marks the developer panel's objects; it does nothing itself.</summary>
public sealed class TestPrefab : Component { }
