/*
 * Checks the conversions between linear volume and decibels, where -80 dB stands for silence and
 * volumes above 1 are held at 0 dB.
 */
using Engine.Audio;
using Xunit;

namespace Engine.Tests.Audio;

public class AudioMathTests
{
    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(0.00005f, -80f)]
    [InlineData(0.0001f, -80f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(1f, 0f)]
    [InlineData(1.5f, 0f)]
    [InlineData(float.NaN, -80f)]
    public void VolumeToDecibels(float volume, float expected) =>
        Assert.Equal(expected, AudioMath.LinearToDecibels(volume), 3);

    /// <summary>
    /// Starts at 0.001 because 0.0001 meets the -80 dB floor, which converts back to 0.
    /// </summary>
    [Theory]
    [InlineData(0.001f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.9f)]
    [InlineData(1f)]
    public void DecibelsRoundTrip(float volume) =>
        Assert.Equal(volume, AudioMath.DecibelsToLinear(AudioMath.LinearToDecibels(volume)), 5);

    /// <summary>
    /// There is no cap at 0 dB in this direction: 6.0206 dB gives a gain of 2.
    /// </summary>
    [Theory]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(6.0206f, 2f)]
    public void DecibelsToVolume(float db, float expected) => Assert.Equal(expected, AudioMath.DecibelsToLinear(db), 4);
}
