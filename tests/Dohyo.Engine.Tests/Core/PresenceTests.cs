/*
 * Checks when a reference to a scene object, its transform or a component counts as missing. One
 * theory builds a parent with a child and a marker component, brings them into the given
 * situation, then asks all three references. Destruction counts from the request, so the cases
 * come in pairs, with and without a step that completes it.
 */
using Dohyo.Engine.Core;

namespace Dohyo.Engine.Tests.Core;

public class PresenceTests : IDisposable
{
    private readonly GameContext _context = new();
    private readonly GameContext.Scope _scope;

    public PresenceTests()
    {
        _scope = _context.Enter();
    }

    public void Dispose()
    {
        _scope.Dispose();
        _context.Dispose();
    }

    /// <summary>
    /// The Requested cases stop before the frame's end; their Destroyed partners also run a step,
    /// so that both must give the same answer.
    /// </summary>
    public enum Case
    {
        Live,
        Inactive,
        ComponentDisabled,
        NeverSet,
        NeverAttached,
        ObjectDestroyRequested,
        ObjectDestroyed,
        ParentDestroyRequested,
        ComponentDestroyRequested,
        ComponentDestroyed,
    }

    [Theory]
    [InlineData(Case.Live, false)]
    [InlineData(Case.Inactive, false)]
    [InlineData(Case.ComponentDisabled, false)]
    [InlineData(Case.NeverSet, true)]
    [InlineData(Case.NeverAttached, true)]
    [InlineData(Case.ObjectDestroyRequested, true)]
    [InlineData(Case.ObjectDestroyed, true)]
    [InlineData(Case.ParentDestroyRequested, true)]
    [InlineData(Case.ComponentDestroyRequested, true)]
    [InlineData(Case.ComponentDestroyed, true)]
    public void A_reference_is_missing_when_never_set_or_destroyed_from_the_moment_it_is_asked_for(Case situation, bool missing)
    {
        var parent = new SceneObject("fighter");
        var child = new SceneObject("Body", parent);
        var component = child.AddComponent<Marker>();
        SceneObject? sceneObject = child;
        Marker? reference = component;
        // Live has no branch, since it checks the untouched objects. Inactive and disabled things
        // still exist and must not count as missing.
        switch (situation)
        {
            case Case.Inactive:
                parent.SetActive(false);
                break;
            case Case.ComponentDisabled:
                component.Enabled = false;
                break;
            case Case.NeverSet:
                sceneObject = null;
                reference = null;
                break;
            case Case.NeverAttached:
                // The marker is created without an object, so it is missing while the child stays
                // alive.
                reference = new Marker();
                break;
            case Case.ObjectDestroyRequested:
                child.Destroy();
                break;
            case Case.ObjectDestroyed:
                child.Destroy();
                _context.Step(0.02f);
                break;
            case Case.ParentDestroyRequested:
                // Only the parent is asked to go, yet the child and its component must count as
                // missing at once.
                parent.Destroy();
                break;
            case Case.ComponentDestroyRequested:
            case Case.ComponentDestroyed:
                Component.Destroy(component);
                if (situation == Case.ComponentDestroyed)
                {
                    _context.Step(0.02f);
                }

                break;
        }

        // The reference may be null here, and IsMissing must answer true for it instead of
        // throwing.
        Assert.Equal(missing, reference.IsMissing());
        // In the component-only cases the object outlives its component, so the object is expected
        // to be present although the component is missing.
        var objectMissing = situation is not (Case.ComponentDestroyRequested or Case.ComponentDestroyed or Case.NeverAttached) && missing;
        Assert.Equal(objectMissing, sceneObject.IsMissing());
        // For a null object the conditional access skips the whole chain and yields null, which
        // counts as missing.
        Assert.Equal(objectMissing, sceneObject?.Transform.IsMissing() ?? true);
    }

    private sealed class Marker : Component
    {
    }
}
