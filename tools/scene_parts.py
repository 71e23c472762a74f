"""Pieces of authored objects that the content scripts share."""


def rect(anchor_min=(0.5, 0.5), anchor_max=None, size=(100, 100), pos=(0, 0), pivot=(0.5, 0.5)):
    """A UI element's rectangle: anchors in the parent, pivot, size beyond the anchors, offset."""
    return {"type": "UiRect", "fields": {
        "anchorMin": list(anchor_min), "anchorMax": list(anchor_max or anchor_min),
        "pivot": list(pivot), "size": list(size), "position": list(pos)}}


def mesh(shape, color):
    """A built-in mesh drawn in one colour."""
    return [{"type": "MeshFilter", "fields": {"mesh": shape}}, {"type": "MeshRenderer", "fields": {"material": color}}]
