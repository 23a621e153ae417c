Unlit/Color
