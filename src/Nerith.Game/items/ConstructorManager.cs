using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Maths;
using Nerith.Engine.UI;
using Nerith.Game.Audio;
using Nerith.Game.Core;
using Nerith.Game.Hud;
using Nerith.Game.Services;
using static Nerith.Game.Items.ItemObject;

namespace Nerith.Game.Items;

/// <summary>
/// The constructor's menu: section tabs list the fully collected blueprints of a section; selecting one
/// shows what it builds and the resources it takes, each lit when the inventory holds enough, and the
/// construct button turns those resources into one unit of the item.
/// </summary>
public sealed class ConstructorManager : Behaviour
{
    const int ListColumns = 4;
    const int ResourceColumns = 3;
    static readonly ItemSubType[] sections = [ItemSubType.Player, ItemSubType.Bike, ItemSubType.Tech];

    public BaseUIManager.MenuTypes menuType = BaseUIManager.MenuTypes.Constructor;
    public InventoryManager? inventoryScript;
    public BaseUIManager? baseUI;
    public GeneralDataManager? dataManager;
    public AudioManager? audioManager;
    /// <summary>Shows the full-inventory notice when the built item would not fit.</summary>
    public IInventoryNotices? uiScript;
    public ActivateConstructor? activateConstructor;
    public SceneObject? bpsScrollView;
    public SceneObject? bpsScrollParent;
    /// <summary>The section tabs, by section number (0 player, 1 bike, 2 tech).</summary>
    public Image[] sectionImages = [];
    public Colour colorBase = Colour.White;
    public Colour colorSelected = Colour.White;
    public Template? buttonPrefab;
    public SceneObject? uiBlueprintInfo;
    public SceneObject? buttonConstructGO;
    public Text? infoName, infoDescription;
    public Image? infoIcon;
    public Text? infoParameters;
    public SceneObject? resourcesParent;
    public Template? resourcePrefab;
    public readonly List<SceneObject> createdResources = new(4);
    public ItemData? selectedBP;
    public Button? buttonConstruct;
    public Text? buttonConstructText;
    /// <summary>Beside the construct button: why it cannot be used, or nothing when it can.</summary>
    public Text? buttonConstructReason;
    public readonly List<SceneObject> createdButtons = new(8);
    public bool isActive;
    public Colour colorGreen = Colour.White;
    public Colour colorBlack = Colour.Black;
    public Colour colorBlue = Colour.White;

    /// <summary>Raised at each tutorial step the constructor completes; the mission log moves on by one.</summary>
    public event Action? MissionStepDone;

    protected override void OnCreate()
    {
        baseUI = GetComponent<BaseUIManager>();
        inventoryScript = GetComponent<InventoryManager>();
        dataManager = GetComponent<GeneralDataManager>();
        audioManager = GetComponent<AudioManager>();
        uiScript = GetComponent<IInventoryNotices>();
        if (inventoryScript == null || dataManager == null)
            Log.Error($"{this}: no InventoryManager or GeneralDataManager on this object; nothing can be built");
    }

    /// <summary>The station's use: opens the menu with nothing listed until a tab is picked.</summary>
    public void Activate()
    {
        if (isActive) return;
        isActive = true;
        InitUI();
        baseUI?.OpenUI(menuType);
    }

    /// <summary>The menu's close control.</summary>
    public void Deactivate()
    {
        isActive = false;
        PaintTabs(-1);
        baseUI?.CloseMenu();
        activateConstructor?.Reset();
        MissionLogManager.Report(MissionLogManager.MissionStates.CloseConstructor, MissionStepDone);
    }

    public void InitUI()
    {
        SetActive(uiBlueprintInfo, false);
        SetActive(buttonConstructGO, false);
        DeleteResources();
        ClearBPs();
        SetActive(bpsScrollView, false);
        selectedBP = null;
    }

    public void ClearBPs()
    {
        foreach (SceneObject button in createdButtons)
        {
            // Out of the list at once, so the layout below counts only the new buttons.
            button.Transform.SetParent(null);
            Destroy(button);
        }
        createdButtons.Clear();
        PaintTabs(-1);
    }

    /// <summary>A section tab: 0 lists the player's blueprints, 1 the bike's, 2 the tech ones.</summary>
    public void OpenUISection(int index)
    {
        if ((uint)index >= (uint)sections.Length)
        {
            Log.Warning($"{this}: there is no section {index}");
            return;
        }
        CreateSectionBPs(sections[index]);
        PaintTabs(index);
        DeleteResources();
        SetActive(uiBlueprintInfo, false);
        SetActive(buttonConstructGO, false);
    }

    /// <summary>Lists every fully collected blueprint of that subtype, whatever its tier, in catalogue order, four to a row.</summary>
    public void CreateSectionBPs(ItemSubType subType)
    {
        SetActive(bpsScrollView, true);
        if (subType == ItemSubType.Bike) MissionLogManager.Report(MissionLogManager.MissionStates.Constructor_BikeSection, MissionStepDone);
        ClearBPs();
        if (dataManager == null || buttonPrefab == null || bpsScrollParent == null) return;
        SavingManager.LoadStoredBlueprints();
        foreach (var (name, data) in dataManager.itemsDict)
        {
            if (data.itemType != ItemType.Blueprint || data.itemSubType != subType) continue;
            int parts = SavingManager.storedBlueprints.TryGetValue(name, out SaveObject_StoredBlueprint? stored) ? stored.amount : 0;
            if (parts < data.amount) continue;
            SceneObject button = Runtime.Instantiate(buttonPrefab, bpsScrollParent.Transform);
            button.Transform.LocalScale = Vector3.One;
            createdButtons.Add(button);
            button.RequireComponent<ConstructorButton>().Initialize(this, data);
        }
        IReadOnlyList<Transform> children = bpsScrollParent.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            Place(children[i], new Vector2(-255f + 170f * (i % ListColumns), -70f - 210f * (i / ListColumns)));
    }

    public void BlueprintSelected(ItemData item)
    {
        ClearBPs();
        SetActive(bpsScrollView, false);
        DeleteResources();
        SetActive(uiBlueprintInfo, true);
        SetActive(buttonConstructGO, true);
        selectedBP = item;
        CheckIfCanConstruct(item, false);
        DisplayBlueprintInfo(item);
        if (item.itemName == ItemName.WeaponBP) MissionLogManager.Report(MissionLogManager.MissionStates.Constructor_SelectWeapon, MissionStepDone);
    }

    public void DisplayBlueprintInfo(ItemData item)
    {
        if (infoName != null) infoName.Value = item.title;
        if (infoDescription != null) infoDescription.Value = item.description;
        if (infoIcon != null) infoIcon.Sprite = ItemSprite.For(Runtime, item.itemName);
        ItemData? product = Product(item);
        if (infoParameters != null) infoParameters.Value = product?.ParameterLines() ?? "";
        if (resourcePrefab == null || resourcesParent == null || inventoryScript == null) return;
        List<Resource> recipe = item.resourceList;
        var missing = new List<string>(recipe.Count);
        for (int i = 0; i < recipe.Count; i++)
        {
            SceneObject line = Runtime.Instantiate(resourcePrefab, resourcesParent.Transform);
            line.Transform.LocalScale = Vector3.One;
            createdResources.Add(line);
            bool held = inventoryScript.CheckForItem(ItemType.Resource, null, recipe[i].name, recipe[i].amount, false);
            ConstructorBpResource shown = line.RequireComponent<ConstructorBpResource>();
            shown.Initialize(recipe[i].name, recipe[i].amount, held);
            int owned = HeldResource(recipe[i].name);
            shown.ShowHeld(owned, recipe[i].amount);
            if (!held) missing.Add($"{recipe[i].amount - Math.Min(owned, recipe[i].amount)} {Title(recipe[i].name)}");
            Place(line.Transform, new Vector2(-225f + 200f * (i % ResourceColumns), -210f * (i / ResourceColumns)));
        }
        if (buttonConstructReason != null) buttonConstructReason.Value = Reason(missing, product);
    }

    /// <summary>Units of a resource the inventory holds, counted the way the recipe check counts them.</summary>
    int HeldResource(ItemName name)
    {
        int sum = 0;
        foreach (InventoryItemData entry in inventoryScript!.savedItems)
            if (entry.itemData.itemName == name && entry.itemData.itemType == ItemType.Resource) sum += entry.amount;
        return sum;
    }

    string Title(ItemName name) => dataManager != null && dataManager.itemsDict.TryGetValue(name, out ItemData? data) ? data.title : name.ToString();

    /// <summary>Why the construct button would do nothing: what is missing, or no room for what it builds.</summary>
    string Reason(List<string> missing, ItemData? product)
    {
        if (missing.Count > 0) return "Missing " + string.Join(", ", missing);
        if (product != null && inventoryScript != null && !inventoryScript.HasRoomFor(product, 1)) return "No room in the inventory";
        return "";
    }

    /// <summary>
    /// Whether every resource of the recipe is held; with <paramref name="removeItems"/> the lines are
    /// taken, and only once all of them are known to be there. Sets the construct button: usable (green, dark label) only on a check that
    /// took nothing and found everything.
    /// </summary>
    public bool CheckIfCanConstruct(ItemData item, bool removeItems)
    {
        bool result = inventoryScript != null && HoldsWholeRecipe(item);
        if (result && removeItems)
            foreach (Resource line in item.resourceList)
                inventoryScript!.CheckForItem(ItemType.Resource, null, line.name, line.amount, true);
        bool enabled = result && !removeItems;
        if (buttonConstruct != null)
        {
            buttonConstruct.Interactable = enabled;
            if (buttonConstruct.GetComponent<Image>() is Image image) image.Colour = enabled ? colorGreen : colorBlack;
        }
        if (buttonConstructText != null) buttonConstructText.Colour = enabled ? colorBlack : colorBlue;
        return result;
    }

    /// <summary>Lines naming the same resource count together, so a repeated one is never half taken.</summary>
    bool HoldsWholeRecipe(ItemData item)
    {
        List<Resource> recipe = item.resourceList;
        for (int i = 0; i < recipe.Count; i++)
        {
            ItemName name = recipe[i].name;
            int total = 0;
            bool counted = false;
            for (int j = 0; j < recipe.Count; j++)
            {
                if (recipe[j].name != name) continue;
                if (j < i) { counted = true; break; }
                total += recipe[j].amount;
            }
            if (!counted && !inventoryScript!.CheckForItem(ItemType.Resource, null, name, total, false)) return false;
        }
        return true;
    }

    /// <summary>
    /// The construct button. The room for the built item is checked before anything is taken: with a
    /// full inventory the resources stay where they are and the full-inventory notice shows.
    /// </summary>
    public void ConstructItem()
    {
        if (selectedBP == null || inventoryScript == null) return;
        ItemData blueprint = selectedBP;
        ItemData? product = Product(blueprint);
        if (product == null) return;
        if (!CheckIfCanConstruct(blueprint, false)) return;
        if (!inventoryScript.HasRoomFor(product, 1))
        {
            uiScript?.InventoryFull();
            return;
        }
        if (!CheckIfCanConstruct(blueprint, true)) return;
        inventoryScript.AddItem(product, 1);
        audioManager?.PlaySound(AudioManager.Sounds.Constructed);
        BlueprintSelected(blueprint);
        ServerManager.ReportAnalytics(AnalyticsType.ComponentCreated, product.itemName.ToString(), AnalyticsSaveType.push);
        MissionLogManager.Report(MissionLogManager.MissionStates.ConstructWeapon, MissionStepDone);
        if (blueprint.itemName == ItemObject.ItemName.BoostBP) Runtime.Links.Open(StoreLink.Address);
    }

    public void DeleteResources()
    {
        foreach (SceneObject line in createdResources)
        {
            line.Transform.SetParent(null);
            Destroy(line);
        }
        createdResources.Clear();
    }

    ItemData? Product(ItemData blueprint)
    {
        if (dataManager != null && dataManager.itemsDict.TryGetValue(blueprint.construct, out ItemData? product)) return product;
        Log.Warning($"{this}: {blueprint.itemName} builds {blueprint.construct}, which is not in the catalogue");
        return null;
    }

    void PaintTabs(int selected)
    {
        for (int i = 0; i < sectionImages.Length; i++)
            if (sectionImages[i] != null) sectionImages[i].Colour = i == selected ? colorSelected : colorBase;
    }

    static void Place(Transform t, Vector2 at)
    {
        if (t.SceneObject.GetComponent<Widget>() is Widget w) w.AnchoredPosition = at;
    }

    static void SetActive(SceneObject? o, bool on) => o?.SetActive(on);
}
