/*
 * Gives the singleton tests a concrete type whose static Instance they can read.
 */
using Emberwake.Framework.Pool;

namespace Emberwake.Framework.Tests.Pool;

public sealed class TestSingleton : Singleton<TestSingleton>
{
}
