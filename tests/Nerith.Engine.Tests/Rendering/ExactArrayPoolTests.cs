/*
 * Checks a pool that hands out arrays of exactly the length asked for, keeps a limited number of
 * returned ones, and can swap an array for one of another length.
 */
using Nerith.Engine.Rendering;

namespace Nerith.Engine.Tests.Rendering;

public class ExactArrayPoolTests
{
    [Fact]
    public void An_array_given_back_comes_out_again_only_for_its_own_length()
    {
        var pool = new ExactArrayPool<int>(perLength: 2, lengths: 4);
        int[] ten = pool.Rent(10);
        Assert.Equal(10, ten.Length);
        pool.Return(ten);
        Assert.NotSame(ten, pool.Rent(11));
        Assert.Same(ten, pool.Rent(10));
        // The pool's only array of length 10 went out on the line before, so this one must be new.
        Assert.NotSame(ten, pool.Rent(10));
        Assert.Empty(pool.Rent(0));
    }

    [Fact]
    public void The_pool_keeps_no_more_arrays_than_it_was_sized_for()
    {
        var pool = new ExactArrayPool<int>(perLength: 2, lengths: 2);
        for (int i = 0; i < 3; i++) pool.Return(new int[5]);
        Assert.Equal(2, pool.Count);
        pool.Return(new int[6]);
        // A third length where only two are allowed, so the array is dropped and the count stays
        // at 2 + 1 = 3.
        pool.Return(new int[7]);
        Assert.Equal(3, pool.Count);
        pool.Return([]);
        Assert.Equal(3, pool.Count);
    }

    [Fact]
    public void Resizing_keeps_an_array_of_the_length_and_trades_one_of_another()
    {
        var pool = new ExactArrayPool<int>(perLength: 2, lengths: 4);
        int[] three = new int[3];
        Assert.Same(three, pool.Resize(three, 3));
        int[] four = pool.Resize(three, 4);
        Assert.Equal(4, four.Length);
        // The step up to 4 gave the array of 3 back to the pool, so stepping down finds it again
        // and leaves the array of 4 there in turn.
        Assert.Same(three, pool.Resize(four, 3));
        Assert.Same(four, pool.Rent(4));
    }
}
