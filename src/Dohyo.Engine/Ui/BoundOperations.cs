/*
 * Lists the method names behind a set of delegates and looks a name up in such a list.
 */
namespace Dohyo.Engine.Ui;

/// <summary>Names the operations behind a UI event's handlers.</summary>
internal static class BoundOperations
{
    public static string[] Of<THandler>(List<THandler> handlers)
        where THandler : Delegate
    {
        var names = new List<string>(handlers.Count);
        foreach (var handler in handlers)
        {
            // A combined delegate holds several methods, so each gives its own name; repeated
            // handlers give repeated names.
            foreach (var single in handler.GetInvocationList())
            {
                names.Add(single.Method.Name);
            }
        }

        return [.. names];
    }

    public static bool Contains(IReadOnlyList<string> operations, string operation)
    {
        for (var i = 0; i < operations.Count; i++)
        {
            // Ordinal, so case must match.
            if (string.Equals(operations[i], operation, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}
