namespace Engine.Audio.Mixing;

/// <summary>
/// A small Schroeder reverb: four parallel combs and two allpasses per channel, added to the dry signal. The combs
/// build up low frequencies (five times at DC), so what feeds them is high-passed first: the echo has no boom, and
/// no DC that the dry signal does not have.
/// </summary>
internal sealed class SchroederReverb
{
    // Delay lengths in samples at 44.1 kHz, mutually prime, scaled to the output rate; the right channel is offset.
    static readonly int[] CombLengths = { 1557, 1617, 1491, 1422 };
    static readonly int[] AllpassLengths = { 556, 441 };
    const int StereoSpread = 23;
    const float Feedback = 0.8f, Damp = 0.25f, AllpassGain = 0.5f;
    const float InputCornerHz = 150f;

    readonly float[][] combs = new float[8][];
    readonly int[] combPos = new int[8];
    readonly float[] combLow = new float[8];
    readonly float[][] allpasses = new float[4][];
    readonly int[] allpassPos = new int[4];
    readonly float inputPole;
    readonly float[] lastIn = new float[2], lastHigh = new float[2];

    public SchroederReverb(int sampleRate)
    {
        inputPole = MathF.Exp(-2f * MathF.PI * InputCornerHz / sampleRate);
        float scale = sampleRate / 44100f;
        for (int c = 0; c < 2; c++)
        {
            for (int i = 0; i < 4; i++) combs[c * 4 + i] = new float[(int)((CombLengths[i] + c * StereoSpread) * scale)];
            for (int i = 0; i < 2; i++) allpasses[c * 2 + i] = new float[(int)((AllpassLengths[i] + c * StereoSpread) * scale)];
        }
    }

    public void Process(float[] buffer, int frames, float wet)
    {
        for (int c = 0; c < 2; c++)
        {
            float x1 = lastIn[c], y1 = lastHigh[c], pole = inputPole;
            for (int f = 0; f < frames; f++)
            {
                int i = f * 2 + c;
                float x = buffer[i];
                y1 = x - x1 + pole * y1;
                x1 = x;
                float input = y1 * 0.25f, sum = 0f;
                for (int k = c * 4; k < c * 4 + 4; k++)
                {
                    var line = combs[k];
                    int p = combPos[k];
                    float y = line[p];
                    combLow[k] = y * (1f - Damp) + combLow[k] * Damp;
                    line[p] = input + combLow[k] * Feedback;
                    combPos[k] = p + 1 == line.Length ? 0 : p + 1;
                    sum += y;
                }
                for (int k = c * 2; k < c * 2 + 2; k++)
                {
                    var line = allpasses[k];
                    int p = allpassPos[k];
                    float delayed = line[p];
                    float o = delayed - sum * AllpassGain;
                    line[p] = sum + delayed * AllpassGain;
                    allpassPos[k] = p + 1 == line.Length ? 0 : p + 1;
                    sum = o;
                }
                buffer[i] += sum * wet;
            }
            lastIn[c] = x1;
            lastHigh[c] = y1;
        }
    }
}
