using System.Diagnostics;

namespace Tavorine.Bench;

/// <summary>
/// Not a benchmark: the whole move of a 128 x 128 room beside a 32 x 32 one, in alternating rounds, as the median of
/// the rounds' ratios (`-- probe-scale [rounds]`). Each room lives on a thread of its own (a host per thread), and
/// the threads take turns, so a round's two halves lie milliseconds apart and the ratio holds on a shared machine
/// where two benchmark rows minutes apart do not.
/// </summary>
internal static class ScaleProbe
{
    private const int MovesPerRound = 50;

    public static void Run(int rounds)
    {
        var small = new Side("32x32");
        var big = new Side("128x128");
        try
        {
            small.Ready.Wait();
            big.Ready.Wait();
            // half a second or so of moves first, so both rooms' code is compiled and their pools warm
            for (int i = 0; i < 10; i++) { small.Round(); big.Round(); }
            var ratios = new double[rounds];
            double smallSum = 0, bigSum = 0;
            for (int r = 0; r < rounds; r++)
            {
                double s = small.Round(), b = big.Round();
                ratios[r] = b / s;
                smallSum += s;
                bigSum += b;
            }
            Array.Sort(ratios);
            double median = ratios[rounds / 2], lo = ratios[rounds / 4], hi = ratios[3 * rounds / 4];
            Console.WriteLine($"whole move: 32 x 32 {smallSum / rounds:F1} us, 128 x 128 {bigSum / rounds:F1} us, "
                + $"ratio {median:F2}x (middle half of the rounds {lo:F2}-{hi:F2}x)");
        }
        finally
        {
            small.Stop();
            big.Stop();
        }
    }

    // one room on its own thread, moving a round of moves when asked and answering with the mean move in microseconds
    private sealed class Side
    {
        public readonly ManualResetEventSlim Ready = new();
        private readonly SemaphoreSlim _go = new(0), _done = new(0);
        private readonly Thread _thread;
        private volatile bool _stop;
        private double _last;

        public Side(string room)
        {
            _thread = new Thread(() => Loop(room)) { IsBackground = true, Name = "room " + room };
            _thread.Start();
        }

        public double Round()
        {
            _go.Release();
            _done.Wait();
            return _last;
        }

        public void Stop()
        {
            _stop = true;
            _go.Release();
            _thread.Join();
        }

        private void Loop(string room)
        {
            var bench = new RoomScaleBench { Room = room };
            bench.Setup();
            Ready.Set();
            var sw = new Stopwatch();
            try
            {
                while (true)
                {
                    _go.Wait();
                    if (_stop) return;
                    sw.Restart();
                    for (int i = 0; i < MovesPerRound; i++) bench.WholeMove();
                    _last = sw.Elapsed.TotalMilliseconds * 1000 / MovesPerRound;
                    _done.Release();
                }
            }
            finally { bench.Cleanup(); }
        }
    }
}
