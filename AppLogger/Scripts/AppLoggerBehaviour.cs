/// <summary>Reports the analytics session as the application starts, pauses, resumes and quits.</summary>
public class AppLoggerBehaviour : Component
{
    private static bool _pauseStatus;

    protected override void Created()
    {
        if (!_pauseStatus)
        {
            AppLogger.onStart();
        }
    }

    protected override void Started() => Owner.KeepAcrossScenes();

    protected override void PauseChanged(bool pauseStatus)
    {
        if (pauseStatus)
        {
            AppLogger.onEnd();
        }
        else if (_pauseStatus)
        {
            AppLogger.onStart();
        }

        _pauseStatus = pauseStatus;
    }

    protected override void Quitting() => AppLogger.onExit();
}
