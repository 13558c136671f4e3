using Brackwater.Engine.Cameras;
using Brackwater.Engine.Events;
using Brackwater.Engine.UI;
using Tarn;

/// <summary>One conversation: who speaks, the sentences in order, the close-up camera and what follows the last sentence.</summary>
public sealed class Dialogues
{
    public HumanoidBehavior? Human;

    public Sprite? CharacterImage;

    public bool AtEndDefaultState = true;

    public Dialogue[] dialogue = [];

    public SceneEvent? DialogueEndEvent;

    public VirtualCamera? Focus;

    public float FiledOfview = 22f;

    public CameraBlendDefinition BlendModeStart = CameraBlendDefinition.EaseInOut(2f);

    public CameraBlendDefinition BlendModeEnd = CameraBlendDefinition.EaseInOut(2f);
}
