/*
 * Checks the Singleton base class through two small fixtures: CountedSingleton, which counts
 * constructions and OnCreate calls, and HiddenCtorSingleton, whose constructor is private.
 * Singleton state is static and outlives a test, so each test calls ResetInstance before it
 * touches Instance.
 */
using Fusewick.Game.Tests.Framework.Support;

namespace Fusewick.Game.Tests.Framework;

public class SingletonTests
{
    [Fact]
    public void Instance_constructs_once_and_a_second_construction_is_refused()
    {
        CountedSingleton.ResetInstance();
        // ResetInstance is followed by this because the counter is a separate static field of the
        // fixture.
        CountedSingleton.Constructed = 0;

        var first = CountedSingleton.Instance;
        var again = CountedSingleton.Instance;

        Assert.Same(first, again);
        Assert.Equal(1, CountedSingleton.Constructed);
        Assert.Equal(1, first.OnCreateCalls);
        var error = Assert.Throws<InvalidOperationException>(() => new CountedSingleton());
        Assert.Equal("[Singleton_CountedSingleton.Ctor] Already instantiated!", error.Message);
        Assert.Same(first, CountedSingleton.Instance);
    }

    [Fact]
    public void A_class_without_a_public_parameterless_constructor_is_refused_every_time()
    {
        HiddenCtorSingleton.ResetInstance();

        // The second attempt shows that a failed first one leaves nothing behind that would change
        // the outcome or the message.
        for (int attempt = 0; attempt < 2; attempt++)
        {
            var error = Assert.Throws<InvalidOperationException>(() => HiddenCtorSingleton.Instance);
            Assert.Equal("Wrong singleton generic parameter HiddenCtorSingleton;", error.Message);
        }
    }
}
