using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// One skill button of the skills menu. Its place among the menu's children names the skill
/// (index 0, the first after the main button, is the hint); a press runs the menu's action for
/// it and then folds the menu, after whatever the scene binds to the button itself.
/// </summary>
public sealed class SkillsUIItem : Behaviour
{
    public Image? img;
    public Transform? trans;
    public SkillsUI? skills;
    public int index;
    public Button? button;

    private readonly Action _click;

    public SkillsUIItem() => _click = OnItemClick;

    protected override void Awake()
    {
        img = GetComponent<Image>();
        trans = Transform;
        skills = Transform.Parent?.GameObject.GetComponent<SkillsUI>();
        // Taken before the menu starts, while the main button is still its first child.
        index = Transform.GetSiblingIndex() - 1;
        button = GetComponent<Button>();
        button?.onClick.AddListener(_click);
    }

    protected override void OnDestroy() => button?.onClick.RemoveListener(_click);

    public void OnItemClick()
    {
        if (skills == null) return;
        skills.OnItemClick(index);
        skills.ToggleMenu();
    }
}
