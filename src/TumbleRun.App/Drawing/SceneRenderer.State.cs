using Raylib_cs;

namespace TumbleRun.App;

internal sealed unsafe partial class SceneRenderer
{
    // ---------------------------------------------------------------- state

    private void SetCulling(bool on)
    {
        if (culling == on) return;
        Rlgl.DrawRenderBatchActive();
        if (on) Rlgl.EnableBackfaceCulling();
        else Rlgl.DisableBackfaceCulling();
        culling = on;
        if (DrawLog.Current is { } log) log.Cull = on;
    }

    private void SetDepthWrite(bool on)
    {
        if (depthWrite == on) return;
        Rlgl.DrawRenderBatchActive();
        if (on) Rlgl.EnableDepthMask();
        else Rlgl.DisableDepthMask();
        depthWrite = on;
        if (DrawLog.Current is { } log) log.DepthWrite = on;
    }
}
