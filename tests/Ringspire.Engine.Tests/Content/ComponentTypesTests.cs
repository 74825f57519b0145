/*
 * Checks how component types are named in content and found again by those names. Resolve turns a
 * short or full name into a type, or null when the name is shared, unknown, abstract or no
 * component; NameOf goes the other way and picks a name that Resolve can take back. The probe
 * types at the end exist only to supply these cases.
 */
using Ringspire.Engine.Content;
using Ringspire.Engine.Core;

namespace Ringspire.Engine.Tests.Content
{
    public sealed class ComponentTypesTests
    {
        public static TheoryData<string, Type?> Names => new()
        {
            { nameof(UniquelyNamedProbe), typeof(UniquelyNamedProbe) },
            { typeof(UniquelyNamedProbe).FullName!, typeof(UniquelyNamedProbe) },
            // Two types share the short name: only their full names resolve.
            { "SharedNameProbe", null },
            { typeof(Shared.First.SharedNameProbe).FullName!, typeof(Shared.First.SharedNameProbe) },
            { typeof(Shared.Second.SharedNameProbe).FullName!, typeof(Shared.Second.SharedNameProbe) },
            // Not components, or abstract: nothing.
            { nameof(ComponentTypesTests), null },
            { nameof(AbstractProbe), null },
            { "NoSuchComponentAnywhere", null },
        };

        [Theory]
        [MemberData(nameof(Names))]
        public void Names_resolve_to_the_one_component_they_name(string name, Type? expected)
        {
            Assert.Equal(expected, ComponentTypes.Resolve(name));
            // Asked again (the map is kept), the answer is the same.
            Assert.Equal(expected, ComponentTypes.Resolve(name));
        }

        [Fact]
        public void Content_names_a_type_by_its_short_name_unless_another_shares_it()
        {
            // The short name is used where it is unambiguous; the next check falls back to the
            // full name, since the short one would resolve to nothing.
            Assert.Equal(nameof(UniquelyNamedProbe), ComponentTypes.NameOf(typeof(UniquelyNamedProbe)));
            Assert.Equal(typeof(Shared.First.SharedNameProbe).FullName, ComponentTypes.NameOf(typeof(Shared.First.SharedNameProbe)));
        }
    }

    /// <summary>
    /// No other component may take this short name, or the cases that resolve it would turn
    /// ambiguous.
    /// </summary>
    public sealed class UniquelyNamedProbe : Component;

    public abstract class AbstractProbe : Component;
}

namespace Ringspire.Engine.Tests.Content.Shared.First
{
    public sealed class SharedNameProbe : Ringspire.Engine.Core.Component;
}

namespace Ringspire.Engine.Tests.Content.Shared.Second
{
    public sealed class SharedNameProbe : Ringspire.Engine.Core.Component;
}
