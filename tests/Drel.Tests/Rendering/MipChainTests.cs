using Drel.Desktop.Rendering;

namespace Drel.Tests.Rendering;

public class MipChainTests
{
    [Theory]
    [InlineData(256, 256, 9)]
    [InlineData(1024, 512, 11)]
    [InlineData(300, 40, 9)]
    [InlineData(1, 1, 1)]
    public void A_chain_runs_down_to_one_texel(int w, int h, int levels) => Assert.Equal(levels, MipChain.Levels(w, h));

    [Fact]
    public void Each_level_is_the_mean_of_the_four_texels_above_it()
    {
        // 4×2 grey-alpha: two 2×2 blocks, then one texel of both.
        byte[] top =
        [
            0, 255, 100, 255, 10, 0, 30, 0,
            200, 255, 60, 255, 50, 0, 70, 0,
        ];
        var chain = new byte[MipChain.TotalBytes(4, 2, 2)];
        Assert.Equal(16 + 4 + 2, chain.Length);
        top.CopyTo(chain, 0);
        MipChain.Fill(chain, 4, 2, 2);
        Assert.Equal(top, chain[..16]);
        // (0+100+200+60)/4 = 90, opaque; (10+30+50+70)/4 = 40, clear; then 2×1 to 1×1 averages the pair.
        Assert.Equal(new byte[] { 90, 255, 40, 0 }, chain[16..20]);
        Assert.Equal(new byte[] { 65, 128 }, chain[20..22]);
    }

    [Fact]
    public void Odd_and_one_texel_thin_sizes_read_only_their_own_level()
    {
        // 3×3 RGBA, one channel used: the 1×1 level is the mean of the top-left 2×2.
        var square = new byte[MipChain.TotalBytes(3, 3, 4)];
        Assert.Equal(9 * 4 + 4, square.Length);
        for (var i = 0; i < 9; i++) square[i * 4] = (byte)(i * 10);
        square[36] = 99;
        MipChain.Fill(square, 3, 3, 4);
        Assert.Equal((0 + 10 + 30 + 40 + 2) / 4, square[36]);

        // 3×1: the one row stands in for the row below it.
        var thin = new byte[MipChain.TotalBytes(3, 1, 1)];
        Assert.Equal(4, thin.Length);
        thin[0] = 10; thin[1] = 50; thin[2] = 250;
        MipChain.Fill(thin, 3, 1, 1);
        Assert.Equal(30, thin[3]);
    }
}
