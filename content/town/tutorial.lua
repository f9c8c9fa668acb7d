-- The first three steps of a new town: the host's hole mask darkens the window except over the one
-- button to press (build, the cottage card, place) and lets touches through only there.
local lang = require 'town.lang'
local widgets = require 'town.widgets'

local tutorial = {}

local STEPS = { 27, 28, 29 }

local parts = {}
local step_targets

-- step_targets[i]() gives the RectTransform of step i's button (nil while it is not on screen);
-- on_tap(screen) hears taps on the darkened part.
function tutorial.build(canvas, targets, on_tap)
    step_targets = targets
    local layer = widgets.fill(canvas, "Tutorial")
    parts = { root = layer }
    parts.mask = layer:AddComponent(CS.HoleMask)
    parts.mask.Color = CS.Color(0, 0, 0, 0.6)
    layer:AddComponent(CS.Button).OnClick:AddListener(function()
        local pointer = CS.Input.MousePosition
        on_tap(CS.Vector2(pointer.X, pointer.Y))
    end)
    local bubble = widgets.panel(layer, "Bubble", widgets.PAPER, { 0.5, 0.5 }, { 460, 56 }, { 0, 60 })
    bubble.Transform.Pivot = CS.Vector2(0.5, 0.5)
    bubble.RaycastTarget = false
    parts.bubble = bubble
    parts.text = widgets.label(bubble.GameObject, "Text", "", 22, widgets.INK, { 0.5, 0.5 }, { 450, 52 }, { 0, 0 })
    layer:SetActive(false)
end

-- Shows step n (1-3) over its button, or hides the tutorial for any other n.
function tutorial.show(n)
    if not parts.root then return end
    local target = STEPS[n] and step_targets[n] and step_targets[n]()
    if not target then
        parts.root:SetActive(false)
        return
    end
    parts.root:SetActive(true)
    parts.root.Transform:SetAsLastSibling()
    parts.mask:SetTarget(target)
    parts.text.Value = lang.text(STEPS[n])
end

function tutorial.active() return parts.root ~= nil and parts.root.ActiveSelf end

-- The hole follows its button: layouts settle after the frame a step is shown in, and lists move.
function tutorial.update(step)
    if not tutorial.active() then return end
    local target = step_targets[step] and step_targets[step]()
    if target then parts.mask:SetTarget(target) end
end

-- A live reload keeps the tutorial on screen.
function tutorial._kept() return { parts = parts, step_targets = step_targets } end

function tutorial.on_reload(old)
    local kept = old._kept()
    parts, step_targets = kept.parts, kept.step_targets
end

return tutorial
