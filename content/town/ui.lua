-- Small builders for the sample's interface: every object is made from the host's CS types.
local ui = {}

local function rect(parent, name, anchor, size, position)
    local go = CS.GameObject(name, CS.RectTransform)
    local r = go.Transform
    r:SetParent(parent.Transform, false)
    r.AnchorMin = CS.Vector2(anchor[1], anchor[2])
    r.AnchorMax = r.AnchorMin
    r.Pivot = r.AnchorMin
    r.SizeDelta = CS.Vector2(size[1], size[2])
    r.AnchoredPosition = CS.Vector2(position[1], position[2])
    return go
end

function ui.canvas(name, sorting_order)
    local go = CS.GameObject(name, CS.RectTransform)
    local canvas = go:AddComponent(CS.Canvas)
    canvas.SortingOrder = sorting_order
    local scaler = go:AddComponent(CS.CanvasScaler)
    scaler.ReferenceResolution = CS.Vector2(960, 540)
    scaler.MatchWidthOrHeight = 0.5
    return go
end

function ui.panel(parent, name, color, anchor, size, position)
    local image = rect(parent, name, anchor, size, position):AddComponent(CS.Image)
    image.Color = color
    return image
end

function ui.text(parent, name, value, font_size, color, anchor, size, position)
    local text = rect(parent, name, anchor, size, position):AddComponent(CS.Text)
    text.Value = value
    text.FontSize = font_size
    text.Color = color
    text.Alignment = CS.TextAnchor.MiddleCenter
    text.RaycastTarget = false
    return text
end

function ui.button(parent, name, label, color, anchor, size, position, on_click)
    local go = rect(parent, name, anchor, size, position)
    local image = go:AddComponent(CS.Image)
    image.Color = color
    local button = go:AddComponent(CS.Button)
    button.OnClick:AddListener(on_click)
    local caption = ui.text(go, "Label", label, 24, CS.Color(1, 1, 1, 1), { 0.5, 0.5 }, size, { 0, 0 })
    return button, image, caption
end

return ui
