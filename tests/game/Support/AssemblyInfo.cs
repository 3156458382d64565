using System.Reflection;
using Xunit.Sdk;

// Each test's game lives in its own world, so test classes run side by side.
[assembly: Game.Tests.Support.NoWorldAfterTest]

namespace Game.Tests.Support;

/// <summary>
/// A test thread's world in scope stays after its test: the next test on that thread starts with none, so a test
/// that makes no world of its own never reads another's.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class NoWorldAfterTestAttribute : BeforeAfterTestAttribute
{
    public override void After(MethodInfo methodUnderTest) => Platform.World.Current = null;
}
