namespace Quorvane.Client.Net;

/// <summary>The delayed loading indicator that a request may arm; the shell supplies the real one.</summary>
public interface ILoadingIndicator
{
    /// <summary>Arms the indicator with the current time; it shows only if the answer is slow.</summary>
    void Mark();

    /// <summary>Hides the indicator and disarms it.</summary>
    void Close();
}
