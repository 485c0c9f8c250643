namespace Tallgrass.SoundGen;

/// <summary>
/// Sine and exponential of our own, so the clips come out bit for bit the same whatever maths
/// library the machine has.
/// </summary>
public static class DMath
{
    public const double Tau = 2 * Math.PI;

    public static double Sin(double x)
    {
        // Reduce to [-pi, pi], then to [-pi/2, pi/2] by symmetry, then a Taylor series to x^15.
        double k = Math.Floor(x / Tau + 0.5);
        x -= k * Tau;
        if (x > Math.PI / 2) x = Math.PI - x;
        else if (x < -Math.PI / 2) x = -Math.PI - x;
        double x2 = x * x;
        double term = x, sum = x;
        for (int n = 1; n <= 7; n++)
        {
            term *= -x2 / ((2 * n) * (2 * n + 1));
            sum += term;
        }
        return sum;
    }

    public static double Cos(double x) => Sin(x + Math.PI / 2);

    public static double Exp(double x)
    {
        if (x < -700) return 0;
        if (x > 700) x = 700;
        // e^x = 2^k * e^r with |r| <= ln2/2.
        const double ln2 = 0.6931471805599453;
        double k = Math.Floor(x / ln2 + 0.5);
        double r = x - k * ln2;
        double term = 1, sum = 1;
        for (int n = 1; n <= 14; n++)
        {
            term *= r / n;
            sum += term;
        }
        return Math.ScaleB(sum, (int)k);
    }

    public static double Clamp01(double v) => v < 0 ? 0 : v > 1 ? 1 : v;
}
