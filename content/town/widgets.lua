-- Builders for the game's interface, made from the host's UI types. Positions are in the canvas's
-- reference pixels (960 x 540); an anchor is a corner or edge point {x, y} of the parent, which is
-- also the pivot of the new rectangle.
local widgets = {}

local V2, C = CS.Vector2, CS.Color

widgets.INK = C(0.24, 0.15, 0.08, 1)
widgets.PAPER = C(0.98, 0.93, 0.82, 1)
widgets.WHITE = C(1, 1, 1, 1)
widgets.GREEN = C(0.25, 0.6, 0.32, 1)
widgets.RED = C(0.78, 0.26, 0.2, 1)
widgets.BLUE = C(0.22, 0.45, 0.72, 1)
widgets.GOLD = C(0.93, 0.72, 0.2, 1)
widgets.GREY = C(0.55, 0.55, 0.55, 1)
widgets.SHADE = C(0, 0, 0, 0.45)

local function transform_of(parent)
    return parent.Transform or parent
end

function widgets.rect(parent, name, anchor, size, position)
    local go = CS.GameObject(name, CS.RectTransform)
    local r = go.Transform
    r:SetParent(transform_of(parent), false)
    r.AnchorMin = V2(anchor[1], anchor[2])
    r.AnchorMax = r.AnchorMin
    r.Pivot = r.AnchorMin
    r.SizeDelta = V2(size[1], size[2])
    r.AnchoredPosition = V2(position and position[1] or 0, position and position[2] or 0)
    return go
end

-- A rectangle that fills its parent.
function widgets.fill(parent, name)
    local go = CS.GameObject(name, CS.RectTransform)
    local r = go.Transform
    r:SetParent(transform_of(parent), false)
    r.AnchorMin = V2(0, 0)
    r.AnchorMax = V2(1, 1)
    r.OffsetMin = V2(0, 0)
    r.OffsetMax = V2(0, 0)
    return go
end

function widgets.canvas(name, sorting_order)
    local go = CS.GameObject(name, CS.RectTransform)
    go:AddComponent(CS.Canvas).SortingOrder = sorting_order
    local scaler = go:AddComponent(CS.CanvasScaler)
    scaler.ReferenceResolution = V2(960, 540)
    scaler.MatchWidthOrHeight = 0.5
    return go
end

function widgets.image(go, color, sprite)
    local image = go:AddComponent(CS.Image)
    image.Color = color or widgets.WHITE
    if sprite then image.Sprite = sprite end
    return image
end

function widgets.panel(parent, name, color, anchor, size, position)
    return widgets.image(widgets.rect(parent, name, anchor, size, position), color)
end

-- Whether texts are in a right-to-left language: a text set to start at the left starts at the right.
widgets.right_to_left = false

local MIRRORED = {
    { CS.TextAnchor.UpperLeft, CS.TextAnchor.UpperRight },
    { CS.TextAnchor.MiddleLeft, CS.TextAnchor.MiddleRight },
    { CS.TextAnchor.LowerLeft, CS.TextAnchor.LowerRight },
}

local function reading_order(alignment)
    if not widgets.right_to_left then return alignment end
    for _, pair in ipairs(MIRRORED) do
        if alignment == pair[1] then return pair[2] end
    end
    return alignment
end

function widgets.label(parent, name, value, font_size, color, anchor, size, position, alignment)
    local text = widgets.rect(parent, name, anchor, size, position):AddComponent(CS.Text)
    text.Value = value or ""
    text.FontSize = font_size
    text.Color = color or widgets.INK
    text.Alignment = reading_order(alignment or CS.TextAnchor.MiddleCenter)
    text.RaycastTarget = false
    return text
end

-- A coloured button with a centred caption; returns the button, its image and its caption.
function widgets.button(parent, name, caption, color, anchor, size, position, on_click, font_size)
    local go = widgets.rect(parent, name, anchor, size, position)
    local image = widgets.image(go, color)
    local button = go:AddComponent(CS.Button)
    if on_click then button.OnClick:AddListener(on_click) end
    local text = widgets.label(go, "Label", caption, font_size or 22, widgets.WHITE, { 0.5, 0.5 }, size, { 0, 0 })
    return button, image, text
end

-- A dimmed full-window layer that takes every touch, with a panel in its middle.
function widgets.modal(parent, name, size, color)
    local shade = widgets.image(widgets.fill(parent, name), widgets.SHADE)
    local box = widgets.panel(shade.GameObject, "Box", color or widgets.PAPER, { 0.5, 0.5 }, size, { 0, 0 })
    box.Transform.Pivot = V2(0.5, 0.5)
    return shade.GameObject, box.GameObject
end

function widgets.destroy(go)
    if go and not CS.GameObject.IsNullOrDestroyed(go) then CS.GameObject.Destroy(go) end
end

-- A live reload keeps the reading direction.
function widgets.on_reload(old) widgets.right_to_left = old.right_to_left end

return widgets
