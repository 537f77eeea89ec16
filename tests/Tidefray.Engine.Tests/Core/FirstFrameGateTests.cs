namespace Tidefray.Engine.Tests.Core;

public class FirstFrameGateTests
{
    [Fact]
    public void TheGateIsOpenUntilClosedAndOneOpenReleasesEverythingHeldSinceTheFirstClose()
    {
        try
        {
            Assert.True(FirstFrameGate.Passed.IsCompleted); // tests and tools never wait

            FirstFrameGate.Close();
            var early = FirstFrameGate.Passed;
            FirstFrameGate.Close(); // a second close holds the same work back, it does not strand the first
            var late = FirstFrameGate.Passed;
            Assert.False(early.IsCompleted);
            Assert.Same(early, late);

            FirstFrameGate.Open();
            Assert.True(early.IsCompleted);
            FirstFrameGate.Open();
            Assert.True(FirstFrameGate.Passed.IsCompleted);
        }
        finally { FirstFrameGate.Open(); }
    }
}
