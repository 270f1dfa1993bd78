/*
 * Warns the user when the graphics test has failed, and offers a restart in compatibility mode.
 * Enabling the component subscribes to the test's completion and also checks its present status;
 * either way leads through HandleProbeCompleted to ShowRenderingIssue. Once acknowledged, by
 * either button, the message does not come up from there again.
 */
using Engine;
using Runtime.Data;

namespace Runtime.SharedUI;

// The one message that nobody asks for: it follows from the start-up test of the graphics device.
public sealed partial class MessageManager
{
    public void ShowRenderingIssue()
    {
        if (Messages.RenderingIssue is not { } issue)
        {
            Log.Error("Rendering issue message asset is not assigned on MessageManager.");
        }
        else if (!IsDisplayed(issue))
        {
            Present(issue, message =>
            {
                OnClick(message, "Continue", () => RenderingCapabilities.ProbeMessageAcknowledged = true, Hide);
                OnClick(message, "Restart", RestartInCompatibilityMode);
                message.Get("Restart").IsDisplayed = RenderingCapabilities.CanRestartInCompatibilityMode;
            });
        }
    }

    public void RestartInCompatibilityMode()
    {
        RenderingCapabilities.ProbeMessageAcknowledged = true;
        GameSettings.RenderingCompatibilityRequired = true;
        // The settings must be written before the process ends, or the next start would not know
        // of the mode.
        GameSettings.Flush();
        Clear();
        QuitManager.QuitWithoutPrompt(RenderingCapabilities.RestartInCompatibilityModeExitCode);
    }

    protected override void OnEnable()
    {
        RenderingCapabilities.ProbeCompletedChanged += HandleProbeCompleted;
        // The test may have ended before the subscription, and its event would then be missed.
        HandleProbeCompleted();
    }

    protected override void OnDisable() => RenderingCapabilities.ProbeCompletedChanged -= HandleProbeCompleted;

    private void HandleProbeCompleted()
    {
        if (RenderingCapabilities.ProbeStatus == RenderingProbeStatus.Failed
            && !RenderingCapabilities.ProbeMessageAcknowledged)
        {
            ShowRenderingIssue();
        }
    }
}
