// The one working scene of the app, built in code: the app-wide services, the camera and light, the model
// and the window's interface. Each feature's builder is called here, so this file reads as a description
// of the window.
using Jingluo.App.Content;
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Model;
using Jingluo.Atlas.Interface;
using Jingluo.Atlas.Content;
using Jingluo.Atlas.MakerServices;

namespace Jingluo.App.Scene;

public sealed class WorkingSceneOptions
{
    public Languages language = Languages.english;
    /// <summary>content/model; null = under the content root.</summary>
    public string? modelFolder;
    /// <summary>Start-up work begun before the window opened (the model read among it); null = read here.</summary>
    public StartupWork? preloaded;
    /// <summary>Ask about the tutorial movies, and give the tour, on a version's first opening (the user's start;
    /// check runs ask for it).</summary>
    public bool introductions;
}

public sealed class WorkingScene
{
    public const string Name = "Atlas";

    public GameObject Services = null!;
    public CameraRig Rig = null!;
    public SelectionRig Selection = null!;
    public Camera Camera => Rig.camera;
    public PopupPanel Popups = null!;
    public InformationPanel? Information;
    public EncyclopediaPage? Encyclopedia;
    public TabPages? RightTabs;
    public SearchPanel? Search;
    public SidePanels? Panels;
    public IsolationRig? Isolation;
    public TreatmentsPage? Treatments;
    public QuizPage? Quiz;
    public NamesPage? Names;
    public PointLabels? Labels;
    public TextSearchPage? TextSearch;
    public SupportPage? Support;
    public SubscribePage? Subscribe;
    public OtherAppsPage? OtherApps;
    public rate? Rating;
    public Introductions? Introductions;

    /// <summary>The tag of every tappable part (points and meridians): what the search looks through.</summary>
    public const string PartTag = "Part";
    public const float TabHeight = 34;
    public const string BrowsePage = "browse", FavouritesPage = "favourites", TreatmentsPage = "treatments", NamesPage = "names",
        TextSearchPage = "textSearch", VisibilityPage = "visibility", SettingsPage = "settings", QuizPage = "quiz",
        SavedViewsPage = "savedViews", SupportPage = "support", SubscribePage = "subscribe", OtherAppsPage = "otherApps",
        MoviesPage = "movies";
    public WindowLayout Window = null!;
    public ModelParts? Model;
    public SavedStatesRig? SavedViews;
    public string? ModelError;

    public const string ModelMissingMessage = "The body model could not be loaded.";

    public static WorkingScene Build(WorkingSceneOptions options)
    {
        var scene = new WorkingScene();
        // Controls that act on the selection, usable only while there is one (the toolbar's also not during an
        // isolation); and those that leave an isolation.
        var needSelection = new List<Selectable>();
        var partControls = new List<Selectable>();
        var needIsolation = new List<Selectable>();
        scene.Window = WindowLayout.Build();
        // A drag starts after the same finger distance on every screen.
        UIBuild.CreateEventSystem().gameObject.AddComponent<SetEventSystemDragThresholdDynamically>();

        scene.Services = new GameObject("Services");
        FoundationSceneBuilder.AddFoundationServices(scene.Services, scene.Window.Canvas.gameObject,
            new FoundationSettings { language = options.language });
        // The interface keeps its size relative to the window on every desktop screen (the screen's own size in
        // inches does not shrink it); the user's interface size scales it from there.
        var uiScale = scene.Window.Canvas.GetComponent<DynamicGUIScale>()!;
        uiScale.desiredResolution_landscape = WindowLayout.ReferenceResolution;
        uiScale.desiredResolution_portrait = WindowLayout.ReferenceResolution;
        uiScale.zeroInchMult = uiScale.fiveInchtMult = uiScale.tenInchMult = uiScale.twentyInchMult = uiScale.fourtyInchMult = 1f;

        scene.Popups = PopupPanelBuilder.Build(scene.Window.OverlayCanvas);
        // Far enough back that the whole body stands between the top bar and the toolbar.
        scene.Rig = CameraRigBuilder.Build(new Vector3(0, 90, 0), 300f);
        var placement = scene.Popups.popupObject.AddComponent<PopupPlacement>();
        placement.card = scene.Popups.popupObject.transform.Find("Card") as RectTransform;
        placement.cam = scene.Rig.camera;
        scene.Window.Layout.camera = scene.Rig.camera;
        scene.Selection = SelectionBuilder.Build(null, HighlightMaterial());
        scene.Selection.manager.selectionLabel = scene.Window.SelectionLabel;
        scene.Window.SelectionLabel.supportRichText = true;
        PageTitle.Translate(scene.Window.SelectionLabel, SelectionObject_Manager.NothingSelected);
        HoverCursor.Install(scene.Selection.manager);
        var hideXray = HideXrayBuilder.Build();
        IsolationRig? isolation = null;
        // Controls an isolation locks (it fixes the selection and the visibility): faded until it is left.
        var lockedByIsolation = new List<Button>();
        DisplaySettingsManager? visibility = null;
        List<VisibilityGroup>? visibilityGroups = null;
        BuildLight(scene.Rig.camera.transform);

        string folder = options.modelFolder ?? Path.Combine(Application.streamingAssetsPath, "model");
        try
        {
            bool early = options.preloaded != null && options.modelFolder == null;
            scene.Model = early ? ModelBuilder.Build(options.preloaded!.TakeModel(), options.preloaded.TakeMeshes())
                : ModelBuilder.Build(ModelData.Load(folder));
            MakeTappable(scene.Model);
            GiveTexts(scene.Model);
            var looks = new List<Material>();
            var byPhase = PhaseLook(scene.Model, looks);
            var muscle = MuscleMaterial();
            looks.Add(muscle);
            var groups = new List<VisibilityGroup>
            {
                new("body", new[] { scene.Model.Body }, "BODY", colourOf: _ => muscle),
                new("Meridians", scene.Model.Meridians.Select(m => m.part).ToArray(), "MERIDIANS", colourOf: byPhase),
                new("Points", scene.Model.Points.Select(p => p.part).ToArray(), "POINTS", colourOf: byPhase),
            };
            foreach (string code in ModelBuilder.MeridianOrder)
                groups.Add(new(ModelBuilder.MeridianNames[code], new[] { scene.Model.MeridianGroups[code] }, code,
                    ModelBuilder.MeridianColours[code], byPhase));
            ShowPointsOnScreen(scene);
            visibility = VisibilityMenuBuilder.Build(groups);
            visibilityGroups = groups;
            isolation = IsolationBuilder.Build(hideXray.manager, scene.Model.MeridiansRoot, scene.Model.Body, PartTag, visibility);
            KeepPointsOnIsolatedMeridians(scene.Model);
            scene.Services.AddComponent<FaceCameraManager>().cam = scene.Rig.camera;
            scene.Labels = PointLabels.Build(scene.Rig.camera, scene.Model.Points);
            scene.Labels.hideWhile = () => Quiz_Gos.instance is { IsDestroyed: false, isRunning: true };
            var favourites = FavouritesBuilder.Build();
            foreach (var (part, data) in scene.Model.Points) FavouritesBuilder.AddIdentity(part, data.Id);
            foreach (var (part, data) in scene.Model.Meridians) FavouritesBuilder.AddIdentity(part, data.Id);
            // The right panel's two pages: the part's own information text and its encyclopedia article.
            scene.RightTabs = TabPages.Build(scene.Window.RightPanel, TabHeight, ("information", "Information"), ("encyclopedia", "Encyclopedia"));
            scene.Information = InformationPanelBuilder.Build((RectTransform)scene.RightTabs.pages[0].transform);
            GiveArticleTitles(scene.Model, options.language);
            scene.Encyclopedia = EncyclopediaBuilder.Build((RectTransform)scene.RightTabs.pages[1].transform, options.language);
            scene.Search = SearchPanelBuilder.Build(scene.Window.SearchSlot, scene.Window.LeftPanel, TappableParts(scene.Model));
            // The field fills the top bar's search slot, however wide the window lets it be, inside a thin frame
            // that keeps its edge visible on the light bar whatever state tints it.
            var frame = scene.Window.SearchSlot.AddPanel("SearchFrame", new Color(0.70f, 0.72f, 0.75f, 1f)).rectTransform.Stretch();
            frame.SetAsFirstSibling();
            ((RectTransform)scene.Search.field.transform).Stretch(1, 1, 1, 1);
            var fieldColours = scene.Search.field.colors;
            fieldColours.normalColor = fieldColours.highlightedColor = fieldColours.selectedColor = Color.white;
            scene.Search.field.colors = fieldColours;
            PageTitle.Translate(scene.Search.field.placeholder as Text, "searchPlaceholder");
            PageTitle.Translate(scene.Information.editButton?.GetComponentInChildren<Text>(true), "edit");
            PageTitle.Translate(scene.Information.saveButton?.GetComponentInChildren<Text>(true), "save");
            PageTitle.Translate(scene.Information.cancelButton?.GetComponentInChildren<Text>(true), "cancel");
            PageTitle.Translate(scene.Information.restoreButton?.GetComponentInChildren<Text>(true), "restoreOriginal");
            var panels = scene.Window.Canvas.gameObject.AddComponent<SidePanels>();
            panels.right = scene.Window.RightPanel.gameObject.AddComponent<CanvasGroup>();
            panels.left = scene.Window.LeftPanel.gameObject.AddComponent<CanvasGroup>();
            SidePanels.MakeSliding(panels.right, TweenOptions.righToLeft);
            SidePanels.MakeSliding(panels.left, TweenOptions.leftToRight);
            panels.search = scene.Search.field;
            panels.layout = scene.Window.Layout;
            panels.leftPages[SidePanels.SearchPage] = scene.Search.results;
            scene.Panels = panels;
            SelectionDrivenControls.FollowSelection("Right panel follows the selection", panels.ShowRight);

            if (scene.Information.toolsRow != null)
            {
                var toggle = FavouritesBuilder.BuildToggle(favourites, scene.Information.toolsRow);
                // The information panel is light: its labels are dark.
                foreach (var t in toggle.GetComponentsInChildren<Text>(true)) t.color = InformationPanelBuilder.DarkText;
                partControls.Add(toggle);
            }
            panels.leftPages[FavouritesPage] = FavouritesBuilder.BuildList(favourites, scene.Window.LeftPanel).page;
            var browser = BrowserBuilder.Build(scene.Window.LeftPanel, scene.Model.MeridiansRoot, scene.Model.Points.Select(p => p.part));
            panels.leftPages[BrowsePage] = browser.root;
            // Previous/next stay on the side of the body the user is on: left and right copies of a point share its name.
            var points = new HashSet<GameObject>(scene.Model.Points.Select(p => p.part));
            browser.stepper.candidateFilter = go =>
            {
                var current = SelectionObject_Manager.Instance()?.getSingleSelection();
                if (!points.Contains(go) || current == null) return false;
                float a = go.transform.position.x, b = current.transform.position.x;
                return Mathf.Abs(a) < 0.5f || Mathf.Abs(b) < 0.5f || Mathf.Sign(a) == Mathf.Sign(b);
            };
            scene.Window.AddPageButton("Browse", "browse", "Browse", () => panels.ToggleLeft(BrowsePage));
            scene.Window.AddPageButton("Favourites", "favourites", "Favourites", () => panels.ToggleLeft(FavouritesPage));
            scene.Treatments = TreatmentsPageBuilder.Build(scene.Window.LeftPanel, TappableParts(scene.Model),
                TreatmentsPageBuilder.LoadCombinations(options.language));
            panels.leftPages[TreatmentsPage] = scene.Treatments.page;
            scene.Window.AddPageButton("Treatments", "treatments", "Treatments", () => panels.ToggleLeft(TreatmentsPage));
            scene.Names = NamesPageBuilder.Build(scene.Window.LeftPanel, TappableParts(scene.Model), scene.Model.MeridiansRoot);
            panels.leftPages[NamesPage] = scene.Names.page;
            scene.Window.AddPageButton("Names", "names", "Names", () => panels.ToggleLeft(NamesPage));
            scene.TextSearch = TextSearchPageBuilder.Build(scene.Window.LeftPanel, TappableParts(scene.Model));
            panels.leftPages[TextSearchPage] = scene.TextSearch.page;
            scene.Window.AddPageButton("TextSearch", "textSearch", "In texts", () => panels.ToggleLeft(TextSearchPage));
            if (visibility != null && visibilityGroups != null)
            {
                panels.leftPages[VisibilityPage] = VisibilityMenuBuilder.BuildPage(visibility, scene.Window.LeftPanel, visibilityGroups).page;
                lockedByIsolation.Add(scene.Window.AddPageButton("Visibility", "visibility", "Visibility", () => panels.ToggleLeft(VisibilityPage)));
            }
            scene.Quiz = QuizPanelBuilder.Build(scene.Window.LeftPanel, (RectTransform)scene.Window.OverlayCanvas.transform,
                QuizSetsBuilder.Build(scene.Model), new[] { scene.Rig.camera }, new GetChildrenOptions
                {
                    parents = new List<GameObject> { scene.Model.Root },
                    includeChildren = true,
                    includeInactive = true,
                });
            panels.leftPages[QuizPage] = scene.Quiz.page;
            scene.Window.AddPageButton("Quiz", "quiz", "Quiz", () => panels.ToggleLeft(QuizPage));
            HideAnswersWhileAsking(scene.Quiz.quiz, panels, scene.Window.SelectionLabel.gameObject);
            scene.SavedViews = BuildSavedViews(scene, hideXray, visibility, looks);
            var savedViewsPage = SavedStatesBuilder.BuildPage(scene.SavedViews, scene.Window.LeftPanel, (RectTransform)scene.Window.OverlayCanvas.transform);
            savedViewsPage.template.OnStateLoaded.AddPersistentListener(() => FollowRestoredSelection(scene));
            panels.leftPages[SavedViewsPage] = savedViewsPage.page;
            scene.Window.AddPageButton("SavedViews", "savedViews", "Saved views", () => panels.ToggleLeft(SavedViewsPage));
            SettingsBuilder.BuildManager();
            panels.leftPages[SettingsPage] = SettingsBuilder.BuildPanel(scene.Window.LeftPanel).page;
            scene.Window.AddPageButton("Settings", "settings", "Settings", () => panels.ToggleLeft(SettingsPage));
            scene.Support = MakerPagesBuilder.BuildSupport(scene.Window.LeftPanel);
            panels.leftPages[SupportPage] = scene.Support.page;
            scene.Window.AddPageButton("Support", "Support", "Support", () => panels.ToggleLeft(SupportPage));
            scene.Subscribe = MakerPagesBuilder.BuildSubscribe(scene.Window.LeftPanel);
            panels.leftPages[SubscribePage] = scene.Subscribe.page;
            scene.Window.AddPageButton("Subscribe", "Subscribe", "Subscribe", () => panels.ToggleLeft(SubscribePage));
            scene.OtherApps = MakerPagesBuilder.BuildOtherApps(scene.Window.LeftPanel);
            panels.leftPages[OtherAppsPage] = scene.OtherApps.page;
            scene.Window.AddPageButton("OtherApps", "OtherApps", "Other apps", () => panels.ToggleLeft(OtherAppsPage));
            // The first of the start-up popups; an unhappy user who wants to write gets the support page.
            scene.Rating = MakerPagesBuilder.BuildRating(scene.Services, () =>
            {
                if (panels.ShownPage != SupportPage) panels.ToggleLeft(SupportPage);
            });
            // Then, on a version's first opening, the tutorial movies and the tour.
            scene.Introductions = IntroductionsBuilder.Build(scene, panels, options.introductions);
            needSelection.Add(scene.Window.AddToolButton("PreviousPart", "previousPart", "Previous", browser.previous));
            needSelection.Add(scene.Window.AddToolButton("NextPart", "nextPart", "Next", browser.next));
            var keys = scene.Window.Canvas.gameObject.AddComponent<KeyboardShortcuts>();
            keys.search = scene.Search.field;
            keys.previous = browser.previous;
            keys.next = browser.next;
            keys.resetView = scene.Rig.navigation.ResetToStart;
            // Escape steps back out of what is open, topmost first, before it asks to quit.
            scene.Popups.quitApp.closeFirst.Add(scene.Window.Tools.CloseOpenMenu);
            scene.Popups.quitApp.closeFirst.Add(scene.Window.Pages.CloseOpenMenu);
            scene.Popups.quitApp.closeFirst.Add(keys.LeaveTextField);
            scene.Popups.quitApp.closeFirst.Add(panels.CloseTopmost);
        }
        catch (Exception e) when (e is ModelDataException or IOException)
        {
            // The window still opens; the label says what is wrong instead of the app closing on start.
            scene.ModelError = e.Message;
            Debug.LogError("the model could not be loaded: " + e.Message);
            scene.Window.SelectionLabel.GetComponent<TranslateText>()!.key = ModelMissingMessage;
        }

        var switcher = scene.Rig.navigation.gameObject.AddComponent<CamNavigation_SwitchCamMode>();
        scene.Window.AddToolButton("ViewMode", "viewMode", "2D / 3D", () =>
        {
            var mode = scene.Rig.navigation.currentCamMode == CamMode.ThreeDimensional ? CamMode.TwoDimension : CamMode.ThreeDimensional;
            // Through the app settings when they are there, so the settings page and file follow the button.
            var settings = AppSettingsManager.Instance();
            if (settings != null) settings.SetCamMode(mode, true);
            else { switcher.camMode = mode; switcher.SetCamMode(); }
        });
        scene.Window.AddToolButton("ResetView", "resetView", "Reset view", scene.Rig.navigation.ResetToStart);
        var screenshots = ScreenshotBuilder.Build(scene.Rig.camera);
        foreach (var tool in screenshots.tools) scene.Window.AddToolButton(tool.name, tool.key, tool.label, tool.action);
        foreach (var tool in hideXray.tools)
        {
            var b = scene.Window.AddToolButton(tool.name, tool.key, tool.label, tool.action);
            if (tool.undoButton) hideXray.RegisterUndoButton(b);
            else needSelection.Add(b);
        }
        scene.Isolation = isolation;
        if (isolation != null)
        {
            foreach (var tool in isolation.tools)
            {
                var b = scene.Window.AddToolButton(tool.name, tool.key, tool.label, tool.action);
                if (tool.leavesIsolation) needIsolation.Add(b);
                else if (tool.fadeDuringIsolation) needSelection.Add(b);
            }
            foreach (var b in lockedByIsolation) isolation.RegisterIsolationButton(b);
        }
        // The toolbar's selection buttons also rest during an isolation, which fixes the selection.
        SelectionDrivenControls.WhileSomethingSelected("Controls that need a selection", needSelection, outsideIsolation: true);
        SelectionDrivenControls.WhileSomethingSelected("Controls of the selected part", partControls, outsideIsolation: false);
        if (needIsolation.Count > 0) SelectionDrivenControls.WhileIsolated("Controls that leave an isolation", needIsolation);
        return scene;
    }

    /// <summary>Every tappable part of the model: what the searches and lists look parts up among.</summary>
    static GetChildrenOptions TappableParts(ModelParts model) => new()
    {
        parents = new List<GameObject> { model.MeridiansRoot },
        includeChildren = true,
        onlyWithTag = new List<string> { PartTag },
    };

    /// <summary>While a question is open the selection names its answer: the top bar's label and the information
    /// panel stay hidden until the quiz ends or is left.</summary>
    static void HideAnswersWhileAsking(Quiz_Gos quiz, SidePanels panels, GameObject selectionLabel)
    {
        quiz.OnQuizStart.AddListener(() => { panels.suppressRight = true; selectionLabel.SetActive(false); });
        void Reveal() { panels.suppressRight = false; selectionLabel.SetActive(true); }
        quiz.OnQuizEnd.AddListener(Reveal);
        quiz.OnQuizExitted.AddListener(Reveal);
    }

    /// <summary>Each point asks the encyclopedia for its own article where the edition has one, else its
    /// meridian's; each meridian side for its meridian's.</summary>
    static void GiveArticleTitles(ModelParts model, Languages language)
    {
        var titles = EncyclopediaTitles.Load(Path.Combine(Application.streamingAssetsPath, "model", EncyclopediaTitles.FileName));
        foreach (var (part, data) in model.Points)
            if (titles.PointTitle(data.Code, data.Meridian, language) is { } title) part.AddComponent<wikiKeyword>().keyword = title;
        foreach (var (part, data) in model.Meridians)
            if (titles.Title(data.Meridian, language) is { } title) part.AddComponent<wikiKeyword>().keyword = title;
    }

    /// <summary>Saved views cover the whole model (every object of it has an identity) and can restore every
    /// material a part of it may show: its own, the highlight, the x-ray, the visibility menu's palette and its
    /// coloured looks.</summary>
    static SavedStatesRig BuildSavedViews(WorkingScene scene, HideXrayRig hideXray, DisplaySettingsManager? visibility,
        IEnumerable<Material> looks)
    {
        var model = scene.Model!;
        FavouritesBuilder.AddIdentity(model.Root, "model");
        FavouritesBuilder.AddIdentity(model.Body, "body");
        FavouritesBuilder.AddIdentity(model.MeridiansRoot, "meridians");
        foreach (var (code, group) in model.MeridianGroups) FavouritesBuilder.AddIdentity(group, "meridian group " + code);
        var materials = model.Root.GetChildren(true)
            .Select(go => go.GetComponent<Renderer>()?.sharedMaterial)
            .Append(scene.Selection.manager.selectionMaterial)
            .Append(hideXray.manager.xrayMaterial)
            .Concat(visibility?.colorizedMaterials ?? new List<Material>())
            .Concat(looks)
            .Where(m => m != null).Select(m => m!);
        return SavedStatesBuilder.Build(new[] { model.Root }, materials);
    }

    /// <summary>A load raises no selection events, so what follows the selection in the window is told the
    /// restored one here: the label, the selection relays (side panel, information title, the controls of the
    /// selected part) and the information texts.</summary>
    static void FollowRestoredSelection(WorkingScene scene)
    {
        var manager = scene.Selection.manager;
        var part = manager.getSingleSelection();
        if (part != null && part.breadCrumbParent != null && manager.showBreadcrumbs)
            manager.printSelection(manager.selectionLabel, part, part.breadCrumbParent);
        else manager.printSelection(manager.selectionLabel, part);
        foreach (var relay in Object.FindObjectsOfType<OnSimpleSelectionEvents>()) relay.InvokeEvents();
        foreach (var relay in Object.FindObjectsOfType<OnSelectionEvents>()) relay.InvokeEvents();
        if (part == null || scene.Information == null) return;
        foreach (var reader in scene.Information.GetComponentsInChildren<LocalTextFile_Read>(true))
            if (reader.readOnEachNewSelection && reader.getPointerType == GetPointerType.selectionBasedPointer) reader.Read(part);
    }

    /// <summary>Points fly to their own spot, looking at it along the skin's normal; a meridian side frames its
    /// whole course from the side its middle faces.</summary>
    /// <summary>Each point reads its own text file, each meridian side the meridian's text.</summary>
    static void GiveTexts(ModelParts model)
    {
        foreach (var (part, data) in model.Points)
            if (PartTextPointers.FolderOf(data.Meridian) is { } folder) PartTextPointers.Add(part, folder, data.Code);
        foreach (var (part, data) in model.Meridians)
            if (PartTextPointers.FolderOf(data.Meridian) is { } folder) PartTextPointers.Add(part, folder, data.Meridian);
    }

    static void MakeTappable(ModelParts model)
    {
        foreach (var (part, _) in model.Points) part.tag = PartTag;
        foreach (var (part, _) in model.Meridians) part.tag = PartTag;
        foreach (var (part, data) in model.Points)
            PartBuilder.AddTappablePart(part, part.transform.position, new Vector3(data.Normal.X, data.Normal.Y, data.Normal.Z),
                PartBuilder.DefaultFrameSize, model.MeridiansRoot);
        foreach (var (part, data) in model.Meridians)
        {
            var bounds = part.GetComponent<MeshRenderer>()!.bounds;
            // The side the meridian's own points face on average (front, back, the side of the head...), so the
            // flight looks at its course rather than along the limb.
            Vector3 facing = Vector3.zero;
            foreach (var (_, p) in model.Points)
                if (p.Meridian == data.Meridian && (data.Side == "midline" || p.Part == data.Side))
                    facing += new Vector3(p.Normal.X, p.Normal.Y, p.Normal.Z);
            if (facing.sqrMagnitude < 1e-4f) facing = bounds.center - new Vector3(0, bounds.center.y, 0);
            if (facing.sqrMagnitude < 1e-4f) facing = new Vector3(0, 0, -1);
            var course = CourseOf(part);
            var view = BroadestSide(course, facing.normalized);
            var (centre, width, height) = Framing(course, view);
            PartBuilder.AddTappablePart(part, centre, view, PartBuilder.DefaultFrameSize, model.MeridiansRoot);
            // The whole course with a margin, inside the part of the window between the top bar and the toolbar
            // (together about a ninth of its height) and beside the information panel that the selection opens.
            part.GetComponent<AutoLocate>()!.Frustum = new Vector2(Mathf.Max(20f, width * 1.15f) * 1.35f, Mathf.Max(20f, height * 1.15f) * 1.15f);
        }
    }

    static List<Vector3> CourseOf(GameObject line)
    {
        var mesh = line.GetComponent<MeshFilter>()!.sharedMesh!;
        var toWorld = line.transform.localToWorldMatrix;
        return mesh.vertices.Select(v => toWorld.MultiplyPoint3x4(v)).ToList();
    }

    /// <summary>Of the side its points face and the four sides of the body that are not behind those points,
    /// the one from which the course looks largest: a line down the side of a limb is seen across, not end-on.</summary>
    static Vector3 BroadestSide(List<Vector3> course, Vector3 facing)
    {
        var candidates = new[] { facing, new Vector3(0, 0, -1), new Vector3(0, 0, 1), new Vector3(1, 0, 0), new Vector3(-1, 0, 0) }
            .Where(d => Vector3.Dot(d, facing) > 0.2f || d == facing);
        Vector3 best = facing;
        float bestArea = -1;
        foreach (var d in candidates)
        {
            var (_, w, h) = Framing(course, d);
            // The side the points face wins unless another shows the course clearly larger.
            float area = Mathf.Max(w, 5f) * Mathf.Max(h, 5f) * (d == facing ? 1.25f : 1f);
            if (area > bestArea) { bestArea = area; best = d; }
        }
        return best;
    }

    /// <summary>The middle and the extent across and up of the course seen looking against the direction.</summary>
    static (Vector3 centre, float width, float height) Framing(List<Vector3> course, Vector3 towardViewer)
    {
        var q = Quaternion.Euler(PartBuilder.RotationLookingAlong(-towardViewer));
        Vector3 right = q * Vector3.right, up = q * Vector3.up, forward = q * Vector3.forward;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue, depth = 0;
        foreach (var v in course)
        {
            float x = Vector3.Dot(v, right), y = Vector3.Dot(v, up);
            minX = Mathf.Min(minX, x); maxX = Mathf.Max(maxX, x);
            minY = Mathf.Min(minY, y); maxY = Mathf.Max(maxY, y);
            depth += Vector3.Dot(v, forward);
        }
        depth /= Mathf.Max(1, course.Count);
        var centre = right * ((minX + maxX) / 2) + up * ((minY + maxY) / 2) + forward * depth;
        return (centre, maxX - minX, maxY - minY);
    }

    /// <summary>A white glow outlined in dark blue: every meridian has a colour of its own, so the selection
    /// has none, and the outline keeps the white apart from pale skin and the light background.</summary>
    static Material HighlightMaterial()
    {
        var m = SelectionBuilder.CreateHighlightMaterial();
        m.kind = ShaderKind.Highlight;
        m.color = new Color(1f, 1f, 1f, 1f);
        m.SetColor("_EmissionColor", new Color(0.62f, 0.62f, 0.60f, 1f));
        m.SetColor("_SpecColor", SelectionHalo.Dark);
        return m;
    }

    /// <summary>An isolated meridian side stays with its own points and in its own colour (showing it again
    /// gives it back its own material in place of the highlight); an isolated point keeps the highlight.</summary>
    static void KeepPointsOnIsolatedMeridians(ModelParts model)
    {
        foreach (var (part, data) in model.Meridians)
        {
            var selectable = part.GetComponent<SelectionObject>();
            var recipe = selectable?.isolationData.FirstOrDefault(d => d.nameID == IsolationBuilder.DefaultRecipe);
            if (recipe == null) continue;
            // The line alone is clearly the selection: it shows its own colour (the highlight returns with the
            // rest of the scene's looks when the isolation ends).
            var renderer = part.GetComponent<MeshRenderer>()!;
            recipe.OnIsolation.AddListener(() =>
            {
                if (selectable!.originalMaterial != null) renderer.sharedMaterial = selectable.originalMaterial;
            });
            var shown = new List<GameObject> { part };
            shown.AddRange(model.Points.Where(p => p.data.Meridian == data.Meridian && (data.Side == "midline" || p.data.Part == data.Side)).Select(p => p.part));
            recipe.show.Add(new GetChildrenOptions { parents = shown });
        }
    }

    /// <summary>Points keep a size on screen (and the selected point a ring), so every point can be seen and tapped.</summary>
    static void ShowPointsOnScreen(WorkingScene scene)
    {
        var sizes = scene.Services.AddComponent<PointScreenSize>();
        sizes.cam = scene.Rig.camera;
        sizes.points.AddRange(scene.Model!.Points.Select(p => p.part.transform));
        var halo = scene.Services.AddComponent<SelectionHalo>();
        halo.cam = scene.Rig.camera;
        var points = new HashSet<GameObject>(scene.Model.Points.Select(p => p.part));
        halo.ringed = points.Contains;
    }

    /// <summary>The visibility menu's "Colour" for the lines and points: each in its phase's colour. The
    /// materials are made here, named, so that saved views can restore a coloured look.</summary>
    static Func<GameObject, Material?> PhaseLook(ModelParts model, List<Material> made)
    {
        var points = new HashSet<GameObject>(model.Points.Select(p => p.part));
        var lines = new Dictionary<string, Material>();
        var dots = new Dictionary<string, Material>();
        foreach (var (code, c) in ModelBuilder.PhaseColours)
        {
            var line = ModelBuilder.MeridianMaterial(c);
            line.name = "meridian colour " + code;
            var dot = ModelBuilder.PointMaterial(c);
            dot.name = "point colour " + code;
            lines[code] = line;
            dots[code] = dot;
            made.Add(line);
            made.Add(dot);
        }
        return go =>
        {
            if (ModelBuilder.MeridianOf(go) is not { } code) return null;
            return (points.Contains(go) ? dots : lines).TryGetValue(code, out var m) ? m : null;
        };
    }

    /// <summary>The visibility menu's "Colour" for the body: the muscle red of an anatomy atlas.</summary>
    static Material MuscleMaterial()
    {
        var m = new Material(ShaderKind.Lit) { name = "muscle", color = new Color(0.72f, 0.30f, 0.27f, 1f) };
        m.SetColor("_SpecColor", new Color(0.25f, 0.2f, 0.2f, 1f));
        m.SetFloat("_Shininess", 0.3f);
        return m;
    }

    /// <summary>The light rides on the camera, above and to the left of the eye, so the side the user looks
    /// at is always lit, front or back.</summary>
    static void BuildLight(Transform camera)
    {
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.SetParent(camera, false);
        sun.type = LightType.Directional;
        sun.intensity = 0.68f;
        sun.color = new Color(1f, 0.97f, 0.92f, 1f);
        sun.shadows = LightShadows.Soft;
        sun.shadowStrength = 0.55f;
        sun.transform.localRotation = Quaternion.Euler(32f, 22f, 0f);
        // Ambient plus the light straight on stays just under white on the skin, so nothing washes out.
        RenderSettings.ambientLight = new Color(0.40f, 0.41f, 0.45f, 1f);
    }
}
