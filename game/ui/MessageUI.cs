using Tessel.Tweening;
using Tessel.UI;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.UI;

/// <summary>
/// The toast: shows the text authored for a message type for that entry's duration. A later
/// message does not cancel the hide an earlier one scheduled. A type with no entry shows nothing
/// and is reported.
/// </summary>
public class MessageUI : Component
{
    // The delayed call's delegate, made with the component: a named call's is made by reflection
    // at its first scheduling, in the middle of play.
    [RuntimeOnly] private readonly Action _hidePanel;

    public MessageUI() => _hidePanel = HidePanel;

    public const float ScaleDuration = 0.1f;

    internal Text? _messageText;
    internal MessageUIData[] _messages = Array.Empty<MessageUIData>();
    internal MessageEvent? _onShowMessage;

    protected override void OnStart()
    {
        ListenUntilDestroyed<UIMessageType>(_onShowMessage, OnShowMessage);
        Transform.LocalScale = Vector3.Zero;
    }

    public void OnShowMessage(UIMessageType type)
    {
        var message = GetMessage(type);
        if (message == null)
        {
            Host.Log.Warning($"MessageUI on '{Name}': no message authored for type '{type}'.");
            return;
        }
        if (_messageText != null) _messageText.text = message.MessageText;
        ShowPanel();
        Schedule(nameof(HidePanel), _hidePanel, message.MessageDuration);
    }

    /// <summary>The last entry of the type (a later entry overrides an earlier one), or null.</summary>
    public MessageUIData? GetMessage(UIMessageType type)
    {
        MessageUIData? found = null;
        var list = _messages;
        for (int i = 0; i < list.Length; i++)
            if (list[i] != null && list[i].MessageType == type) found = list[i];
        return found;
    }

    public void ShowPanel() => ScaleTo(Vector3.One);

    public void HidePanel() => ScaleTo(Vector3.Zero);

    private void ScaleTo(Vector3 scale)
    {
        Transform.KillTweens(false);
        Transform.TweenScale(scale, ScaleDuration);
    }
}
