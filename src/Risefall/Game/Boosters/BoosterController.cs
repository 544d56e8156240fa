using System.Numerics;
using Risefall.Game.Blocks;
using Risefall.Game.Play;
using Risefall.Game.Screens;
using Risefall.Platform;
using Risefall.Services;
using Risefall.UI;

namespace Risefall.Game.Boosters;

/// <summary>
/// The three boosters: their stock, the selected one, the free places of the move booster and the
/// hammer and sword effects. The board reacts to the selection in the drag input and the clear step.
/// </summary>
public sealed class BoosterController : Behaviour, ISetUpWhenPlay
{
    public const int maxAdsGetBoosterOneGame = 2;

    /// <summary>A selected button's size, and how long it takes to grow to it or shrink back.</summary>
    public const float SelectedScale = 1.12f;
    public const float ScaleSeconds = 0.2f;

    public static BoosterController? instance;

    public BoosterType boosterType;
    /// <summary>
    /// The order is fixed: entry i belongs to button i + 1 and to the enum value i + 1. Button
    /// presses, CompleteUsedBooster and the stock labels all index by that rule, so reordering
    /// would charge or show the wrong booster.
    /// </summary>
    public List<HintInfor> hintInfors = new()
    {
        new HintInfor { boosterType = BoosterType.ONE_BLOCK_DESTROY },
        new HintInfor { boosterType = BoosterType.ONE_ROW_DESTROY },
        new HintInfor { boosterType = BoosterType.CUSTOM_MOVE_BLOCK },
    };
    public GameObject? boardBoosterSelectedBlock;
    public TextLabel? textBoosterOneBlock;
    public TextLabel? textBoosterOneRow;
    public TextLabel? textBoosterCustomBlock;
    /// <summary>
    /// Same order as hintInfors, since currentBooster indexes both. A null entry is skipped by
    /// AnimationScale.
    /// </summary>
    public RectTransform?[] rectButtonsBooster = new RectTransform?[3];
    public GameObject? hammerObj;
    public ClipAnimator? hammerAnimation;
    public ClipAnimator? swordAnimation;
    public GameObject? swordObj;

    /// <summary>The cell backgrounds of the two boards: their cells row by row, row 0 first.</summary>
    public MakeBoardLevel? board8x10;
    public MakeBoardLevel? board10x12;
    public List<GridList> gridInGame = new();
    public bool testMode;
    public GridEffect? gridEffect;
    public int currentBooster = -1;
    public GameObject? destroyObj;

    /// <summary>The row the sword was tapped on.</summary>
    public int destroyRow = -1;
    public List<Vector3> gridsPosition = new();

    // Set when a kept game has put back its refills, so the start's delayed set-up does not give them back.
    private bool refillsKept;

    public BoosterType GetBoosterType => boosterType;

    public GameObject? GetSwordObj => swordAnimation?.GameObject;

    public MakeBoardLevel? GetCurrentBoard => PopupController.isBoard8x8 ? board8x10 : board10x12;

    /// <summary>The row under the pointer; below 0 means below the board. −1 counts as row 0.</summary>
    public int RowPosition
    {
        get
        {
            var camera = Engine.MainCamera;
            if (camera is null)
            {
                // Returned as it is, without the change to row 0 made below, so with no camera the
                // pointer counts as below the board.
                return -1;
            }
            var world = camera.ScreenToWorldPoint(Engine.Input.PointerPosition);
            // Rows are centred on whole numbers, so a height of 2.4 gives row 2. A height of -0.8
            // rounds to -1 and becomes row 0, which leaves a margin under the bottom row; -1.7
            // gives -2 and stays below the board.
            var row = (int)Math.Round(world.Y);
            return row == -1 ? 0 : row;
        }
    }

    protected internal override void Awake()
    {
        instance = this;
        Language.Changed += UpdateTexNumberBooster;
    }

    protected internal override void OnDestroy() => Language.Changed -= UpdateTexNumberBooster;

    protected internal override void Start()
    {
        // Must come before loading, because LoadHintInfor uses start as the default for a booster
        // with no saved count. A count already saved wins over the 10000.
        if (testMode)
        {
            foreach (var h in hintInfors)
            {
                h.start = 10000;
            }
        }
        foreach (var h in hintInfors)
        {
            h.LoadHintInfor();
        }
        UpdateTexNumberBooster();
        gridEffect = GameObject.GetComponent<GridEffect>();
        PopupController.instance?.AddSetUpWhenPlay(this);
    }

    public void SetUp()
    {
        UI.Timer.Schedule(this, 0.1f, () =>
        {
            if (!refillsKept)
            {
                foreach (var h in hintInfors)
                {
                    h.adsCanGet = maxAdsGetBoosterOneGame;
                }
            }
            gridInGame.Clear();
            var cells = GetCurrentBoard?.GetBlocks;
            for (var y = 0; y < PlayingController.gridHeight; y++)
            {
                var row = new GridList();
                for (var x = 0; x < PlayingController.gridWidth; x++)
                {
                    var i = y * PlayingController.gridWidth + x;
                    row.gridList.Add(cells is not null && i < cells.Count ? cells[i].Transform : null);
                }
                gridInGame.Add(row);
            }
        });
    }

    /// <summary>A new game: nothing armed and nothing shown as armed, two refills a booster again; the stock stays.</summary>
    public void Restart()
    {
        SetBoosterType(BoosterType.NONE);
        foreach (var h in hintInfors)
        {
            h.adsCanGet = maxAdsGetBoosterOneGame;
        }
        refillsKept = false;
        UpdateTexNumberBooster();
    }

    /// <summary>Handler of the three booster buttons, numbered 1 to 3. An empty booster arms nothing: it
    /// offers its refill ad if it has one left, and the selection and its highlight stay as they were.</summary>
    public void OnEventUseBooster(int booster)
    {
        if (Engine.Input.TouchCount >= 2)
        {
            return;
        }
        PlayingController.instance?.PutBackHeldBlock();
        var index = booster - 1;
        var record = hintInfors[index];
        if (record.current < 1)
        {
            if (record.adsCanGet > 0)
            {
                AdsFacade.instance?.ShowRewardBasedVideo(() => AddHint(index), null);
            }
            return;
        }
        if (currentBooster >= 0)
        {
            AnimationScale(rectButtonsBooster[currentBooster], false);
        }
        currentBooster = index;
        boosterType = index switch
        {
            0 => BoosterType.ONE_BLOCK_DESTROY,
            1 => BoosterType.ONE_ROW_DESTROY,
            _ => BoosterType.CUSTOM_MOVE_BLOCK,
        };
        // The move booster's rim goes with the move booster only, also when another replaces it.
        boardBoosterSelectedBlock?.SetActive(boosterType == BoosterType.CUSTOM_MOVE_BLOCK);
        AnimationScale(rectButtonsBooster[currentBooster], true);
    }

    /// <summary>A kept game goes on: its stock and the refills it had left.</summary>
    public void KeepStock(IReadOnlyList<int> stock, IReadOnlyList<int> refills)
    {
        for (var i = 0; i < hintInfors.Count; i++)
        {
            hintInfors[i].current = stock[i];
            hintInfors[i].SaveHintInfor();
            hintInfors[i].adsCanGet = refills[i];
        }
        refillsKept = true;
        UpdateTexNumberBooster();
    }

    public void AddHint(int index)
    {
        var record = hintInfors[index];
        record.adsCanGet--;
        record.current++;
        PlayingController.instance?.RecordAction(new PlayAction(PlayActionKind.AdRefill, index));
        record.SaveHintInfor();
        UpdateTexNumberBooster();
    }

    public void SetBoosterType(BoosterType type)
    {
        boosterType = type;
        // Any other type is simply stored. NONE also undoes the visible selection, shrinking all
        // three buttons so that it does not depend on currentBooster.
        if (type != BoosterType.NONE)
        {
            return;
        }
        boardBoosterSelectedBlock?.SetActive(false);
        foreach (var rect in rectButtonsBooster)
        {
            AnimationScale(rect, false);
        }
        destroyObj = null;
    }

    public void CompleteUsedBooster(BoosterType type)
    {
        if (currentBooster >= 0)
        {
            AnimationScale(rectButtonsBooster[currentBooster], false);
        }
        if (type == BoosterType.NONE)
        {
            return;
        }
        // Enum values start at 1 for the real boosters, so ONE_ROW_DESTROY (2) charges entry 1.
        // NONE has returned above, as it would give index -1.
        var record = hintInfors[(int)type - 1];
        record.current--;
        record.SaveHintInfor();
        UpdateTexNumberBooster();
    }

    /// <summary>Finds the starts of non-overlapping runs of free cells as wide as the block, row by row.</summary>
    public void ShowGrid(BlockObj block)
    {
        gridsPosition.Clear();
        var n = block.blockType;
        var play = PlayingController.instance!;
        for (var y = 0; y < PlayingController.gridHeight; y++)
        {
            // Starting afresh on each row keeps a run from wrapping round the board's edge.
            var run = 0;
            var start = Vector3.Zero;
            for (var x = 0; x < PlayingController.gridWidth; x++)
            {
                if (play.GetCell(x, y) is null)
                {
                    if (run == 0)
                    {
                        start = CellPosition(x, y);
                    }
                    run++;
                    // Resetting here makes the runs non-overlapping: for a block of width 2 and
                    // free columns 1 to 5, the starts are 1 and 3, and column 5 is left over.
                    if (run == n)
                    {
                        gridsPosition.Add(start);
                        run = 0;
                    }
                }
                else
                {
                    run = 0;
                }
            }
        }
        gridEffect?.ShowGrid(block, gridsPosition);
    }

    public void HideGrid(BlockObj block) => gridEffect?.HideGrid(block);

    public void EffectOneBlockDestroy(Vector3 position)
    {
        if (hammerObj is null)
        {
            return;
        }
        // Placed before it is activated, so it does not appear at the spot of its last use.
        hammerObj.Transform.Position = new Vector3(position.X + 0.5f, position.Y, position.Z);
        hammerObj.SetActive(true);
        hammerAnimation?.Play();
    }

    public void EffectOneRowDestroy(Vector3 position)
    {
        if (swordObj is null)
        {
            return;
        }
        swordObj.Transform.Position = position;
        swordObj.SetActive(true);
        swordAnimation?.Play();
    }

    public void UpdateTexNumberBooster()
    {
        SetStockText(textBoosterOneBlock, hintInfors[0]);
        SetStockText(textBoosterOneRow, hintInfors[1]);
        SetStockText(textBoosterCustomBlock, hintInfors[2]);
    }

    /// <summary>Shows or hides a button's highlight (its first child) and grows the button to 1.12 or
    /// shrinks it back to 1 over 0.2 s, from whatever size it has now.</summary>
    public void AnimationScale(RectTransform? rect, bool scale)
    {
        if (rect is null || !rect.Exists())
        {
            return;
        }
        if (rect.Transform.ChildCount > 0)
        {
            rect.Transform.GetChild(0).GameObject.SetActive(scale);
        }
        var s = scale ? SelectedScale : 1f;
        UIAnimation.ScaleX(rect, s, ScaleSeconds).Play();
        UIAnimation.ScaleY(rect, s, ScaleSeconds).Play();
    }

    // The cell objects of the board backgrounds stand on the cells themselves.
    private Vector3 CellPosition(int x, int y)
    {
        if (y < gridInGame.Count && x < gridInGame[y].gridList.Count && gridInGame[y].gridList[x] is { } cell && cell.Exists())
        {
            return cell.Position;
        }
        return new Vector3(x, y, 0);
    }

    private static void SetStockText(TextLabel? label, HintInfor record)
    {
        if (label is null)
        {
            return;
        }
        label.Text = record.current != 0 ? GameText.Format("BoosterCount", record.current) : GameText.Format("BoosterRefill", record.adsCanGet);
    }

    [ResetStatics]
    internal static void ResetStatics() => instance = null;
}
