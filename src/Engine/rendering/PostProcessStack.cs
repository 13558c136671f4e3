namespace Brackwater.Engine.Rendering;

/// <summary>Decides whether a camera gets its post pass this frame and with which look.</summary>
public static class PostProcessStack
{
    private static PostProcessVolume[] _sorted = new PostProcessVolume[8];

    /// <summary>
    /// False when the post pass is off for <paramref name="camera"/> (quality level, feature
    /// switch or the camera's own flag). Otherwise the camera's base look with every enabled
    /// volume blended in by influence, lowest priority first, when the level allows volumes.
    /// </summary>
    public static bool Resolve(Camera camera, out PostProcessLook look)
    {
        look = PostProcessLook.CameraBase;
        if (!camera.PostProcessing || !QualitySettings.CameraPostProcessingEnabled)
        {
            look = PostProcessLook.Neutral;
            return false;
        }

        if (!QualitySettings.VolumePostProcessingEnabled)
        {
            return true;
        }

        var volumes = RenderWorld.Volumes;
        int n = volumes.Count;
        if (_sorted.Length < n)
        {
            _sorted = new PostProcessVolume[n * 2];
        }

        for (int i = 0; i < n; i++)
        {
            var v = volumes[i];
            int j = i - 1;
            while (j >= 0 && _sorted[j].Priority > v.Priority)
            {
                _sorted[j + 1] = _sorted[j];
                j--;
            }

            _sorted[j + 1] = v;
        }

        var eye = camera.Transform.Position;
        for (int i = 0; i < n; i++)
        {
            var v = _sorted[i];
            _sorted[i] = null!;
            if (v.Profile is null)
            {
                continue;
            }

            float w = v.Influence(eye);
            if (w > 0f)
            {
                look = PostProcessLook.Lerp(look, v.Profile.Look, w);
            }
        }

        return true;
    }
}
