namespace Vellix.UI;

/// <summary>
/// A screen that shows and hides itself by playing authored step sequences. A true on
/// <see cref="openCloseRequest"/> opens it, a false closes it. It keeps no open flag: what "open"
/// looks like is the open sequence's doing.
/// </summary>
public class VX_UI_Panel : Component
{
    public VX_Sequence? openSequence;
    public VX_Sequence? closeSequence;
    public EventChannel<bool>? openCloseRequest;


    public void Open()
    {
        OnOpen();
        closeSequence?.Stop();
        openSequence?.Play();
    }

    public void Close()
    {
        OnClose();
        openSequence?.Stop();
        closeSequence?.Play();
    }

    protected virtual void OnOpen() { }
    protected virtual void OnClose() { }

    protected override void OnEnable() => Listen<bool>(openCloseRequest, OnRequest);

    private void OnRequest(bool open)
    {
        if (open) Open();
        else Close();
    }
}
