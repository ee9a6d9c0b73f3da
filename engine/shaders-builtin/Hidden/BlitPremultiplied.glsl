//! property _MainTex     texture white
//! keywords              (none)
//! blend                 premultiplied
//! lit                   false
//! vertex                default
in vec2 uv;
out vec4 outColor;
uniform sampler2D _MainTex;

// A camera that does not clear draws into a texture that started transparent: its colours are already
// weighted by coverage, so it goes over what earlier cameras drew as premultiplied.
void main() {
    outColor = texture(_MainTex, uv);
}
