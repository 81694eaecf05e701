/*
 * Registers a template that assembles one miner in code. The root carries the physics body,
 * collider and behaviour components, while the visible figure hangs under a Model child whose
 * pivots MinerPose receives. Build goes from the figure to the animation states and then to the
 * components, wiring them through fields set by name; OreGetter, UnitMovement and
 * UnitObstacleChecker are shared by reference between several of them. A component has to exist
 * before it can be handed to another, which fixes much of the order, and the strings must follow
 * any renaming of the fields.
 */
using CodeBase.Crowd;

namespace CodeBase.Content
{
    /// <summary>The miner: a small figure with helmet and pickaxe, posed procedurally by its animator state.</summary>
    public static class UnitTemplate
    {
        public const string Name = "Unit";

        // Tuning of the miner, in one place.
        private const float Radius = 0.17f;
        /// <summary>
        /// The collider's centre is set to half of this, 0.375, so its lower end rests at the
        /// root's origin.
        /// </summary>
        private const float Height = 0.75f;
        private const float MoveSpeed = 9f;
        /// <summary>
        /// Larger than MoveSpeed, so a miner can shift sideways faster than it runs forward.
        /// </summary>
        private const float LateralMoveSpeed = 15f;
        private const int MinerHealth = 8;
        /// <summary>
        /// The digging delays rise with the weight of the ore: 0.35, 0.5 and 0.7.
        /// </summary>
        private const float DelaySimple = 0.35f;
        private const float DelayMedium = 0.5f;
        private const float DelayHeavy = 0.7f;
        private const float FirstDigDelay = 0.35f;
        private const float OreCheckDistance = 0.55f;
        private const float TimeToCheckOre = 0.1f;
        private const float TimeForDeathColor = 0.35f;
        private const float TimeToDestroy = 1.2f;
        private const float HandPitch = -55f;
        /// <summary>
        /// With FigureSize this gives a box from -0.25 to 0.35 in x, -0.15 to 1.05 in y and -0.95
        /// to 0.75 in z. It reaches further back than forward for the backward fall, and further
        /// right for the tool arm. A larger tool or a wider pose needs the box checked again.
        /// </summary>
        private static readonly Vector3 FigureCenter = new(0.05f, 0.45f, -0.1f);
        private static readonly Vector3 FigureSize = new(0.6f, 1.2f, 1.7f);

        // The crest's colour by the digging force reached (one, three, five and seven force upgrades):
        // bronze, silver, ruby, crystal, each plain against the yellow helmet.
        private static readonly Color Crystal = Color.FromHex(0x7FF2FF);
        /// <summary>
        /// Listed by rising force. Build splits the table into two arrays that match by index, and
        /// the first colour is also the crest's starting one. Crystal must stay declared above this
        /// table: static fields are initialised in textual order, so below it the last tier would
        /// take an unset colour.
        /// </summary>
        private static readonly (float force, Color color)[] StrengthTiers =
        {
            (1.2f, Color.FromHex(0xB8602A)),
            (1.75f, Color.FromHex(0xF2F5FA)),
            (2.45f, Color.FromHex(0xE8384F)),
            (3.45f, Crystal),
        };
        /// <summary>
        /// Scales the Hand, and so whatever tool hangs under it. The shovel, for example, reaches
        /// 0.355 from the grip and so 0.53 when held. FigureSize has to leave room for this.
        /// </summary>
        private const float ToolScale = 1.5f;

        public static void Register() => Templates.Register(Name, Build);

        private static GameObject Build()
        {
            // The layer is set on the root, the object that holds the collider.
            var root = new GameObject(Name) { layer = Layers.Unit };
            var body = root.AddComponent<Rigidbody>();
            // With gravity off and rotation frozen, the body neither drops under its own weight
            // nor tips over when miners push against each other.
            body.useGravity = false;
            body.freezeRotation = true;
            var capsule = root.AddComponent<CapsuleCollider>();
            capsule.radius = Radius;
            capsule.height = Height;
            capsule.center = new Vector3(0, Height / 2f, 0);

            // Culled as one figure: the box holds every piece in every pose, the largest tool held high and the fall backwards included.
            var group = root.AddComponent<RendererGroup>();
            group.center = FigureCenter;
            group.size = FigureSize;
            // Keeps the figure apart from the root, so a pose can tilt or lower it without moving
            // the collider or the Rigidbody.
            var model = Art.Child(root, "Model", Vector3.Zero);
            // Torso, vest and trousers are kept in variables because UnitController receives their
            // renderers below, along with the death colour.
            var torso = Art.Skinned<SkinnedMeshRenderer>(model, "Body", Art.SmallCapsule, new Vector3(0, 0.42f, 0), new Vector3(0.24f, 0.2f, 0.18f), Palette.Body);
            var vest = Art.Skinned<SkinnedMeshRenderer>(model, "Vest", Mesh.Cube, new Vector3(0, 0.44f, 0.02f), new Vector3(0.26f, 0.2f, 0.17f), Palette.Vest);
            var trousers = Art.Skinned<SkinnedMeshRenderer>(model, "Trousers", Mesh.Cube, new Vector3(0, 0.27f, 0), new Vector3(0.24f, 0.1f, 0.17f), Palette.Trousers);
            // The leg objects are hip pivots: each boot hangs from 0 to -0.22 below its pivot, so
            // turning the pivot swings the leg from the hip. The soles end 0.02 above the root's
            // origin.
            var legL = Art.Child(model, "LegL", new Vector3(-0.06f, 0.24f, 0));
            var legR = Art.Child(model, "LegR", new Vector3(0.06f, 0.24f, 0));
            Art.Piece(legL, "Boot", Mesh.Cube, new Vector3(0, -0.11f, 0.01f), new Vector3(0.08f, 0.22f, 0.1f), Palette.Trousers);
            Art.Piece(legR, "Boot", Mesh.Cube, new Vector3(0, -0.11f, 0.01f), new Vector3(0.08f, 0.22f, 0.1f), Palette.Trousers);
            Art.Piece(model, "Head", Art.SmallSphere, new Vector3(0, 0.64f, 0), new Vector3(0.17f, 0.17f, 0.17f), Palette.Skin);
            Art.Piece(model, "Helmet", Art.SmallSphere, new Vector3(0, 0.69f, 0), new Vector3(0.2f, 0.11f, 0.2f), Palette.Helmet);
            Art.Piece(model, "Lamp", Art.TinyCube, new Vector3(0, 0.7f, 0.1f), new Vector3(0.05f, 0.04f, 0.03f), Palette.Lamp, MaterialMode.Unlit);
            // Unseen at the base force; coloured by the force the miner was given.
            var crest = Art.Piece(model, "Crest", Mesh.Cube, new Vector3(0, 0.765f, -0.01f), new Vector3(0.055f, 0.07f, 0.2f), StrengthTiers[0].color);
            crest.enabled = false;
            // A shoulder pivot. The arm hangs down from it and the hand sits near the arm's lower
            // end, so one rotation carries arm, hand and tool together.
            var arm = Art.Child(model, "ArmPivot", new Vector3(0.14f, 0.5f, 0));
            Art.Piece(arm, "Arm", Mesh.Cube, new Vector3(0, -0.08f, 0.03f), new Vector3(0.06f, 0.18f, 0.06f), Palette.Body);
            // The hand holds the tool of the selected gun skin; the template carries the default pickaxe.
            var hand = Art.Child(arm, "Hand", new Vector3(0, -0.16f, 0.06f));
            // Held up and forward, large enough to tell one tool from another behind the crowd.
            hand.transform.localEulerAngles = new Vector3(HandPitch, 0f, 0f);
            hand.transform.localScale = new Vector3(ToolScale, ToolScale, ToolScale);
            // Takes the same name as the registered pickaxe template, though its pieces are built
            // in place, so this does not depend on ToolTemplates.Register having run.
            var pick = Art.Child(hand, ToolTemplates.Pickaxe, Vector3.Zero);
            ToolTemplates.BuildInto(pick, "Pickaxe");
            var tool = root.AddComponent<UnitTool>();
            EditorValues.Set(tool, "_hand", hand.transform);
            // UnitTool gets the hand and the tool now in it, so the pickaxe built here is known to
            // it from the start.
            EditorValues.Set(tool, "_tool", pick);

            // State names come from MinerPose and trigger names from UnitAnimationController, so
            // the controller and the classes that use it share the same constants.
            var controller = new AnimatorController("Miner");
            controller.AddState(MinerPose.Idle, 1.6f, loop: true);
            controller.AddState(MinerPose.Run, 0.45f, loop: true);
            controller.AddState(MinerPose.Dig, 0.4f, loop: true);
            // The one state that does not loop, so a dead miner does not get up and fall again.
            controller.AddState(MinerPose.Death, 0.6f, loop: false);
            controller.defaultState = MinerPose.Idle;
            // The null source ties the transition to no particular starting state. Digging and
            // death blend in over 0.05, quicker than running at 0.1 and idling at 0.15.
            controller.AddTransition(null, MinerPose.Run, UnitAnimationController.StartRunTrigger, duration: 0.1f);
            controller.AddTransition(null, MinerPose.Idle, UnitAnimationController.StartIdleTrigger, duration: 0.15f);
            controller.AddTransition(null, MinerPose.Dig, UnitAnimationController.StartAttackTrigger, duration: 0.05f);
            controller.AddTransition(null, MinerPose.Death, UnitAnimationController.DeathTrigger, duration: 0.05f);
            var animator = root.AddComponent<Animator>();
            animator.runtimeAnimatorController = controller;
            var pose = root.AddComponent<MinerPose>();
            EditorValues.Set(pose, "_model", model.transform);
            EditorValues.Set(pose, "_legLeft", legL.transform);
            EditorValues.Set(pose, "_legRight", legR.transform);
            EditorValues.Set(pose, "_arm", arm.transform);

            var mark = root.AddComponent<StrengthMark>();
            EditorValues.Set(mark, "_crest", crest);
            // Entry i of these forces belongs to entry i of the materials set next; both come from
            // StrengthTiers, which keeps their length and order equal.
            EditorValues.Set(mark, "_tierForces", Array.ConvertAll(StrengthTiers, t => t.force));
            // The crystal tier is picked out by its colour and drawn unlit, so shading does not
            // dull it; the other tiers are lit.
            EditorValues.Set(mark, "_tierMaterials", Array.ConvertAll(StrengthTiers, t => Art.Mat(t.color, t.color == Crystal ? MaterialMode.Unlit : MaterialMode.Lit)));

            var movement = root.AddComponent<UnitMovement>();
            EditorValues.Set(movement, "_rigidbody", body);
            EditorValues.Set(movement, "_moveSpeed", MoveSpeed);
            EditorValues.Set(movement, "_lateralMoveSpeed", LateralMoveSpeed);
            var checker = root.AddComponent<UnitObstacleChecker>();
            var getter = root.AddComponent<OreGetter>();
            // Set here rather than with the mark's other fields because the OreGetter has only
            // just been created.
            EditorValues.Set(mark, "_oreGetter", getter);
            EditorValues.Set(getter, "_minerHealth", MinerHealth);
            EditorValues.Set(getter, "_startMineEvent", GameEvents.Get(GameEvents.StartMine));
            EditorValues.Set(getter, "_stopMineEvent", GameEvents.Get(GameEvents.StopMine));
            EditorValues.Set(getter, "_delayBeforeSimpleOre", DelaySimple);
            EditorValues.Set(getter, "_delayBeforeMediumOre", DelayMedium);
            EditorValues.Set(getter, "_delayBeforeHeavyOre", DelayHeavy);
            EditorValues.Set(getter, "_delayBeforeDig", FirstDigDelay);
            // The field takes a mask with one bit per layer, not a layer number, hence the shift.
            EditorValues.Set(getter, "_oreLayer", (LayerMask)(1 << Layers.Ore));
            EditorValues.Set(getter, "_oreCheckDistance", OreCheckDistance);
            EditorValues.Set(getter, "_timeToCheckOre", TimeToCheckOre);

            var unit = root.AddComponent<UnitController>();
            EditorValues.Set(unit, "_unitMovement", movement);
            EditorValues.Set(unit, "_unitObstacleChecker", checker);
            EditorValues.Set(unit, "_oreGetter", getter);
            EditorValues.Set(unit, "_deathColor", Palette.Death);
            EditorValues.Set(unit, "_timeForSetDeathColor", TimeForDeathColor);
            // 1.2 is longer than both the 0.6 death clip and the 0.35 colour change, which leaves
            // time for both before removal. Keep it so when changing any of them.
            EditorValues.Set(unit, "_timeToDestroyUnit", TimeToDestroy);
            EditorValues.Set(unit, "_meshRenderer", torso);
            EditorValues.Set(unit, "_trousersRenderer", trousers);
            EditorValues.Set(unit, "_vestRenderer", vest);

            var anim = root.AddComponent<UnitAnimationController>();
            EditorValues.Set(anim, "_animator", animator);
            EditorValues.Set(anim, "_unitMovement", movement);
            EditorValues.Set(anim, "_oreGetter", getter);
            EditorValues.Set(anim, "_unitObstacleChecker", checker);

            // Each miner answers the start of play and the finish itself.
            var listeners = Art.Child(root, "Listeners", Vector3.Zero);
            // The listener is given a target and a method name. Using nameof makes a renamed
            // method follow along or fail to compile, where a plain string would not.
            GameEvents.Listen(listeners, GameEvents.StartGameplay, (movement, nameof(UnitMovement.StartMovement)));
            GameEvents.Listen(listeners, GameEvents.Finish, (movement, nameof(UnitMovement.OnFinished)));
            return root;
        }
    }
}
