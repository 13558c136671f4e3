// Two components that share a short name, so content must write their full names.
namespace Brackwater.Engine.Tests.Content.Twins
{
    public sealed class Twin : Component
    {
    }
}

namespace Brackwater.Engine.Tests.Content.OtherTwins
{
    public sealed class Twin : Component
    {
    }
}
