/*
 * Runs endless sequences through a delegator bound to one component and checks what ends them.
 * Each sequence adds its name to a shared list whenever it is resumed, so the list shows which
 * sequences ran and in what order.
 */
using Engine.Scene;
using Engine.Sequences;
using RuduVud.Scripts.GameCycles;

namespace Game.Tests.Cycle;

[Trait("Tier", "Unit")]
public class SequenceDelegatorTests
{
    sealed class Agent : Component { }

    static IEnumerator<object?> Count(List<string> steps, string name)
    {
        while (true)
        {
            steps.Add(name);
            yield return null;
        }
    }

    [Fact]
    public void Sequences_run_on_the_agent_and_stop_by_handle_or_with_the_agent()
    {
        SceneGraph.Reset();
        var steps = new List<string>();
        var agent = new GameObject("Agent").AddComponent<Agent>();
        var other = new GameObject("Other").AddComponent<Agent>();
        var delegator = new SequenceDelegator(agent);
        var kept = new SequenceDelegator(other).Start(Count(steps, "other"));

        var a = delegator.Start(Count(steps, "a"));
        var b = delegator.Start(Count(steps, "b"));
        Assert.Same(agent, a.Owner);
        Scheduler.Step();
        // Start runs a sequence up to its first yield, which gives the first three names; the
        // single Step resumes each once, in the order started, and gives the other three.
        Assert.Equal(new[] { "other", "a", "b", "other", "a", "b" }, steps);

        delegator.Stop(a);
        delegator.Stop(null);   // nothing to stop: the others go on
        steps.Clear();
        Scheduler.Step();
        Assert.True(a.IsDone);
        Assert.Equal(new[] { "other", "b" }, steps);

        // the sequences belong to the agent: switching its object off ends them, not those of others
        agent.GameObject.SetActive(false);
        steps.Clear();
        Scheduler.Step();
        Assert.True(b.IsDone);
        Assert.False(kept.IsDone);
        Assert.Equal(new[] { "other" }, steps);
        // This one belongs to the other object, which is still active, so it has to be stopped by
        // its handle.
        Scheduler.Stop(kept);
        SceneGraph.Reset();
    }
}
