/*
 * Checks that an object's change stamps and active state follow the clock of its own context, even
 * when another context is installed on top. Objects take the clock of the context installed when
 * they are made, so each test installs a, makes objects, then installs b and makes more. Both
 * uninstall in reverse order in a finally block, so a failed assertion leaves no context behind.
 */
namespace Tarnwick.Engine.Tests.Behavior;

/// <summary>The change stamps and the active-state epoch belong to one engine context, not to the process.</summary>
public sealed class ChangeClockTests
{
    [Fact]
    public void ChangesInOneContext_LeaveAnotherContextsClockAlone()
    {
        var a = new EngineContext();
        var b = new EngineContext();
        EngineContext.Install(a);
        try
        {
            var inA = new GameObject("A");
            EngineContext.Install(b);
            var inB = new GameObject("B");
            // Read after inB is made, so its creation cannot be mistaken for a change leaking over
            // from a.
            long stampB = b.Changes.Now;
            long epochB = b.Changes.HierarchyEpoch;

            // Context b is the installed one here, so a stamp taken from the installed context
            // instead of the object's own would move b's clock and fail the test.
            inA.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
            inA.SetActive(false);

            Assert.Equal(stampB, b.Changes.Now);
            Assert.Equal(epochB, b.Changes.HierarchyEpoch);
            Assert.True(a.Changes.Now > 0);
            Assert.True(inB.ActiveInHierarchy);
            Assert.False(inA.ActiveInHierarchy);
        }
        finally
        {
            EngineContext.Uninstall(b);
            EngineContext.Uninstall(a);
        }
    }

    [Fact]
    public void ObjectPutUnderAParentOfAnotherClock_MovesToIt_WithItsChildren_AndFollowsTheParentsSwitch()
    {
        var a = new EngineContext();
        var b = new EngineContext();
        EngineContext.Install(a);
        try
        {
            var child = new GameObject("Child");
            var grandchild = new GameObject("Grandchild");
            grandchild.Transform.SetParent(child.Transform, false);
            Assert.True(grandchild.ActiveInHierarchy); // kept on clock A's epoch

            EngineContext.Install(b);
            var parent = new GameObject("Parent");
            child.Transform.SetParent(parent.Transform, false);
            Assert.Same(b.Changes, child.Changes);
            Assert.Same(b.Changes, grandchild.Changes);

            // The grandchild has already answered true once. If it still checked that answer
            // against a's epoch, a switch on b's clock would go unnoticed and it would stay true.
            parent.SetActive(false);
            Assert.False(grandchild.ActiveInHierarchy);
            parent.SetActive(true);
            Assert.True(grandchild.ActiveInHierarchy);
        }
        finally
        {
            EngineContext.Uninstall(b);
            EngineContext.Uninstall(a);
        }
    }
}
