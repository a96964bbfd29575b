/*
 * Checks where delegates in a component's fields point after the component is cloned. Bell and
 * Listener show it through a live event subscription; Wired shows it through a public multicast
 * field with targets both inside and outside the copied tree. The hit and heard counters tell
 * which instance a handler was bound to.
 */
namespace Glowline.Engine.Tests.Core;

/// <summary>Handlers held in a cloned component's fields: bound to the copy when their target is in the tree.</summary>
public class CloneHandlerTests
{
    internal sealed class Bell : Component
    {
        public event Action? Rang;
        public void Ring() => Rang?.Invoke();
    }

    // Subscribes a cached handler while enabled, the way game components do.
    internal sealed class Listener : Component
    {
        public Bell? Bell;
        public int Heard;
        private Action? _onRang;

        protected internal override void OnEnabled()
        {
            if (Bell == null) return;
            // The cached delegate is a field, so a clone starts with a copy of it and this line
            // does not make a new one. Had the copy kept its old target, the original would hear
            // twice and disabling the clone would unsubscribe the original.
            _onRang ??= OnRang;
            Bell.Rang += _onRang;
        }

        protected internal override void OnDisabled()
        {
            if (Bell != null && _onRang != null) Bell.Rang -= _onRang;
        }

        private void OnRang() => Heard++;
    }

    internal sealed class Wired : Component
    {
        public Action? OnHit;
        public int Hits;
        public void Hit() => Hits++;
    }

    [Fact]
    public void A_clone_of_a_live_object_answers_events_itself_and_disabling_it_leaves_the_original_subscribed()
    {
        var w = new World { RethrowFailures = true };
        var bell = w.Create("Bell").AddComponent<Bell>();
        var original = w.Create("Listener").AddComponent<Listener>();
        original.Bell = bell;
        // OnEnabled first ran while Bell was null and subscribed nothing.
        original.Enabled = false;
        original.Enabled = true; // subscribed now that the bell is set
        w.Step(1 / 60f);

        var clone = w.Instantiate(original.Owner).GetComponent<Listener>()!;
        w.Step(1 / 60f);
        bell.Ring();
        Assert.Equal((1, 1), (original.Heard, clone.Heard));

        clone.Owner.SetActive(false);
        bell.Ring();
        Assert.Equal((2, 1), (original.Heard, clone.Heard));
    }

    [Fact]
    public void Handlers_bound_inside_the_tree_follow_the_copy_and_those_bound_outside_are_kept()
    {
        var w = new World { RethrowFailures = true };
        var outside = w.Create("Counter").AddComponent<Wired>();
        var template = SceneObject.CreateTemplate("Gun");
        var wired = template.AddComponent<Wired>();
        var barrel = template.CreateChild("Barrel").AddComponent<Wired>();
        wired.OnHit = barrel.Hit;
        wired.OnHit += outside.Hit;
        barrel.OnHit = outside.Hit;

        var copy = w.Instantiate(template);
        var copyWired = copy.GetComponent<Wired>()!;
        var copyBarrel = copy.Find("Barrel")!.GetComponent<Wired>()!;
        copyWired.OnHit!();
        // Each entry of the multicast delegate is treated by itself: the barrel entry moves to the
        // copy's barrel, the outside one keeps its target.
        Assert.Equal((0, 1, 1), (barrel.Hits, copyBarrel.Hits, outside.Hits));
        Assert.Same(barrel.OnHit, copyBarrel.OnHit);
    }
}
