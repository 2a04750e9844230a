using Emberwake.Framework.Pool;

namespace Emberwake.Framework.Tests.Pool;

/// <summary>A game-style pooled component with no behaviour of its own.</summary>
public sealed class TestPoolable : Poolable<TestPoolable>
{
}
