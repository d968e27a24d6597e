/*
 * Checks that ClassEnumerator finds the types of an assembly that carry an attribute, narrowed by
 * interface, abstractness and attribute inheritance. The nested sample types each differ in one of
 * these respects, and the table states which of them a scan must list.
 */
using Framework.Utils;

namespace Shell.Tests.Core;

public sealed class ClassEnumeratorTests
{
    [AttributeUsage(AttributeTargets.Class, Inherited = true)]
    public sealed class MarkedAttribute : Attribute { }

    public interface IModule { }

    [Marked] public sealed class MarkedModule : IModule { }
    [Marked] public abstract class AbstractMarkedModule : IModule { }
    [Marked] public sealed class MarkedPlain { }
    /// <summary>
    /// Carries the mark through its base class alone, so it is found just when `inheritAttribute`
    /// is true.
    /// </summary>
    public sealed class InheritsMark : AbstractMarkedModule { }
    public sealed class UnmarkedModule : IModule { }

    private static readonly Type[] Candidates =
        [typeof(MarkedModule), typeof(AbstractMarkedModule), typeof(MarkedPlain), typeof(InheritsMark), typeof(UnmarkedModule)];

    /// <summary>
    /// A null interface type switches the interface filter off, which is what lets MarkedPlain in.
    /// </summary>
    public static TheoryData<Type?, bool, bool, bool, Type[]> Scans => new()
    {
        { typeof(IModule), true, false, false, [typeof(MarkedModule)] },
        { typeof(IModule), false, false, false, [typeof(MarkedModule), typeof(AbstractMarkedModule)] },
        { typeof(IModule), true, true, false, [typeof(MarkedModule), typeof(InheritsMark)] },
        { null, true, false, false, [typeof(MarkedModule), typeof(MarkedPlain)] },
        { typeof(IModule), true, false, true, [typeof(MarkedModule)] },
    };

    [Theory]
    [MemberData(nameof(Scans))]
    public void Lists_marked_types_in_declaration_order(Type? interfaceType, bool ignoreAbstract, bool inheritAttribute, bool crossAssembly, Type[] expected)
    {
        var scan = new ClassEnumerator(typeof(MarkedAttribute), interfaceType, typeof(ClassEnumeratorTests).Assembly,
            ignoreAbstract, inheritAttribute, crossAssembly);

        // The scan covers the whole test assembly, so other types are filtered out before the
        // order is compared. The duplicate check below uses the unfiltered results.
        Assert.Equal(expected, scan.Results.Where(Candidates.Contains));
        Assert.Equal(scan.Results.Count, scan.Results.Distinct().Count());
    }
}
