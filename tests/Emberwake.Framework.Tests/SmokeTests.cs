/*
 * Passes whenever the test assembly builds and the test runner can load it.
 */
namespace Emberwake.Framework.Tests;
public class SmokeTests
{
    [Fact]
    public void Builds() => Assert.True(true);
}
