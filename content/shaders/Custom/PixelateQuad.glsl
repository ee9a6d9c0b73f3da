//! property _MainTex     texture clear
//! keywords              (none)
//! blend                 premultiplied
//! lit                   false
//! vertex                default
// The reduced layer on the quad in front of the camera. It was drawn over transparent, so its colours are
// already weighted by coverage.
in vec2 uv;
in vec4 tint;
out vec4 outColor;
uniform sampler2D _MainTex;
void main() {
    outColor = texture(_MainTex, uv) * tint.a;
}
