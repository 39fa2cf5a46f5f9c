// Resizes a readable texture in place by point or bilinear sampling, the result rows split over one worker thread
// per processor core (the calling thread takes the last slice).
using System.Runtime.ExceptionServices;
using Engine;

/// <summary>
/// One scaling at a time: the state is static and shared by the slice routines. Sizes below 1 are refused with an
/// error and leave the texture as it is. Bilinear sampling takes its right and upper neighbours from the last
/// column and row at the source's edge, so sources 1 pixel wide or high scale too. A slice that fails still counts
/// as finished, and its error is raised again on the calling thread once every slice is done.
/// </summary>
[Lua.HotPatchable]
public static class TextureScale
{
    public sealed class ThreadData
    {
        public int start;
        public int end;

        public ThreadData(int s, int e)
        {
            start = s;
            end = e;
        }
    }

    private static Color[]? texColors;
    private static Color[]? newColors;
    private static int w;
    private static float ratioX;
    private static float ratioY;
    private static int w2;
    private static int finishCount;
    private static object? mutex;

    // Source height, for the bilinear edge clamp; and the first failure of a slice.
    private static int h;
    private static ExceptionDispatchInfo? sliceError;

    public static void Point(Texture2D tex, int newWidth, int newHeight) => ThreadedScale(tex, newWidth, newHeight, false);

    public static void Bilinear(Texture2D tex, int newWidth, int newHeight) => ThreadedScale(tex, newWidth, newHeight, true);

    internal static void ThreadedScale(Texture2D tex, int newWidth, int newHeight, bool useBilinear)
    {
        if (!EngineObject.Alive(tex))
        {
            Logger.ErrorLog("TextureScale: no texture to scale");
            return;
        }
        if (newWidth < 1 || newHeight < 1 || newWidth > ImageCodec.MaxSide || newHeight > ImageCodec.MaxSide)
        {
            Logger.ErrorLog("TextureScale: cannot scale \"{0}\" to {1} x {2}", tex.Name, newWidth, newHeight);
            return;
        }
        texColors = tex.GetPixels();
        newColors = new Color[newWidth * newHeight];
        if (useBilinear)
        {
            ratioX = 1f / ((float)newWidth / (tex.Width - 1));
            ratioY = 1f / ((float)newHeight / (tex.Height - 1));
        }
        else
        {
            ratioX = (float)tex.Width / newWidth;
            ratioY = (float)tex.Height / newHeight;
        }
        w = tex.Width;
        h = tex.Height;
        w2 = newWidth;
        int cores = Math.Min(Environment.ProcessorCount, newHeight);
        int slice = newHeight / cores;
        finishCount = 0;
        sliceError = null;
        mutex ??= new object();
        try
        {
            ParameterizedThreadStart routine = useBilinear ? BilinearScale : PointScale;
            if (cores > 1)
            {
                for (int i = 0; i < cores - 1; i++)
                {
                    var thread = new Thread(routine) { IsBackground = true, Name = "TextureScale" };
                    thread.Start(new ThreadData(slice * i, slice * (i + 1)));
                }
                routine(new ThreadData(slice * (cores - 1), newHeight));
                while (Volatile.Read(ref finishCount) < cores) Thread.Sleep(1);
            }
            else
            {
                routine(new ThreadData(0, newHeight));
            }
            sliceError?.Throw();
            tex.Resize(newWidth, newHeight);
            tex.SetPixels(newColors);
            tex.Apply();
        }
        finally
        {
            texColors = null;
            newColors = null;
            sliceError = null;
        }
    }

    public static void BilinearScale(object? obj)
    {
        try
        {
            var data = (ThreadData)obj!;
            var src = texColors!;
            var dst = newColors!;
            int lastColumn = w - 1;
            int lastRowStart = (h - 1) * w;
            for (int y = data.start; y < data.end; y++)
            {
                int yFloor = (int)MathF.Floor(y * ratioY);
                int y1 = yFloor * w;
                int y2 = Math.Min((yFloor + 1) * w, lastRowStart);
                float yLerp = y * ratioY - yFloor;
                int yw = y * w2;
                for (int x = 0; x < w2; x++)
                {
                    int xFloor = (int)MathF.Floor(x * ratioX);
                    int xNext = Math.Min(xFloor + 1, lastColumn);
                    float xLerp = x * ratioX - xFloor;
                    dst[yw + x] = ColorLerpUnclamped(
                        ColorLerpUnclamped(src[y1 + xFloor], src[y1 + xNext], xLerp),
                        ColorLerpUnclamped(src[y2 + xFloor], src[y2 + xNext], xLerp),
                        yLerp);
                }
            }
        }
        catch (Exception ex)
        {
            Record(ex);
        }
        finally
        {
            CountSlice();
        }
    }

    public static void PointScale(object? obj)
    {
        try
        {
            var data = (ThreadData)obj!;
            var src = texColors!;
            var dst = newColors!;
            for (int y = data.start; y < data.end; y++)
            {
                int thisY = (int)(y * ratioY) * w;
                int yw = y * w2;
                for (int x = 0; x < w2; x++) dst[yw + x] = src[(int)(thisY + x * ratioX)];
            }
        }
        catch (Exception ex)
        {
            Record(ex);
        }
        finally
        {
            CountSlice();
        }
    }

    internal static Color ColorLerpUnclamped(Color c1, Color c2, float value) => new(
        c1.r + (c2.r - c1.r) * value,
        c1.g + (c2.g - c1.g) * value,
        c1.b + (c2.b - c1.b) * value,
        c1.a + (c2.a - c1.a) * value);

    private static void Record(Exception ex)
    {
        lock (mutex ??= new object()) sliceError ??= ExceptionDispatchInfo.Capture(ex);
    }

    private static void CountSlice()
    {
        lock (mutex ??= new object()) finishCount++;
    }
}
