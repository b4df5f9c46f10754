; The Windows installer, built by makensis (NSIS 3) from the files of the Windows bundle, which the
; bundles tool lays out and describes in the generated include it names as GENERATED: the names,
; the version, the size, and the lines that install and remove each file.
;
; It installs for the player alone, with no administrator rights, into the per-user programs
; folder, with a Start-menu shortcut, a desktop one when ticked, and an entry in Apps & features.
; Its uninstaller removes the program, its shortcuts, its entry and the cache (only what the game
; makes again), and asks whether to keep the saves. Silent (/S) it keeps them, unless /FORGET is given.

Unicode true
Target amd64-unicode
ManifestDPIAware true
SetCompressor /SOLID lzma
SetCompressorDictSize 32

!include "${GENERATED}"
!include "MUI2.nsh"
!include "FileFunc.nsh"
!include "LogicLib.nsh"

!define UNINSTALL_KEY "Software\Microsoft\Windows\CurrentVersion\Uninstall\${SHORT_NAME}"

Name "${TITLE}"
OutFile "${OUTFILE}"
RequestExecutionLevel user
InstallDir "$LOCALAPPDATA\Programs\BauCua"
BrandingText "${TITLE} ${VERSION}"

VIProductVersion "${VERSION}.0"
VIAddVersionKey /LANG=0 "ProductName" "${TITLE}"
VIAddVersionKey /LANG=0 "CompanyName" "${MAKER}"
VIAddVersionKey /LANG=0 "FileDescription" "${TITLE} (trình cài đặt)"
VIAddVersionKey /LANG=0 "FileVersion" "${VERSION}"
VIAddVersionKey /LANG=0 "ProductVersion" "${VERSION}"
VIAddVersionKey /LANG=0 "LegalCopyright" "© ${MAKER}"

!define MUI_ICON "${ICON}"
!define MUI_UNICON "${ICON}"
!define MUI_ABORTWARNING
!define MUI_FINISHPAGE_RUN "$INSTDIR\BauCua.exe"

!insertmacro MUI_PAGE_WELCOME
!insertmacro MUI_PAGE_COMPONENTS
!insertmacro MUI_PAGE_DIRECTORY
!insertmacro MUI_PAGE_INSTFILES
!insertmacro MUI_PAGE_FINISH
!insertmacro MUI_UNPAGE_CONFIRM
!insertmacro MUI_UNPAGE_INSTFILES
!insertmacro MUI_LANGUAGE "Vietnamese"
!insertmacro MUI_LANGUAGE "English"

LangString NAME_Desktop ${LANG_VIETNAMESE} "Lối tắt trên màn hình nền"
LangString NAME_Desktop ${LANG_ENGLISH} "Desktop shortcut"
LangString ASK_KeepSaves ${LANG_VIETNAMESE} "Giữ lại số vàng, các ván đã lưu và cài đặt của bạn để dùng khi cài lại trò chơi?"
LangString ASK_KeepSaves ${LANG_ENGLISH} "Keep your gold, saves and settings for when you install the game again?"
LangString DESC_Game ${LANG_VIETNAMESE} "Trò chơi, với lối tắt trong menu Start."
LangString DESC_Game ${LANG_ENGLISH} "The game, with a shortcut in the Start menu."
LangString DESC_Desktop ${LANG_VIETNAMESE} "Một lối tắt trên màn hình nền."
LangString DESC_Desktop ${LANG_ENGLISH} "A shortcut on the desktop."

Section "${TITLE}" SectionGame
    SectionIn RO
    SetShellVarContext current
    SetOutPath "$INSTDIR"
    !insertmacro INSTALL_FILES
    WriteUninstaller "$INSTDIR\Uninstall.exe"
    CreateShortcut "$SMPROGRAMS\${TITLE}.lnk" "$INSTDIR\BauCua.exe"

    WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayName" "${TITLE}"
    WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayVersion" "${VERSION}"
    WriteRegStr HKCU "${UNINSTALL_KEY}" "Publisher" "${MAKER}"
    WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayIcon" "$INSTDIR\BauCua.exe,0"
    WriteRegStr HKCU "${UNINSTALL_KEY}" "InstallLocation" "$INSTDIR"
    WriteRegStr HKCU "${UNINSTALL_KEY}" "UninstallString" '"$INSTDIR\Uninstall.exe"'
    WriteRegStr HKCU "${UNINSTALL_KEY}" "QuietUninstallString" '"$INSTDIR\Uninstall.exe" /S'
    WriteRegDWORD HKCU "${UNINSTALL_KEY}" "EstimatedSize" ${SIZE_KB}
    WriteRegDWORD HKCU "${UNINSTALL_KEY}" "NoModify" 1
    WriteRegDWORD HKCU "${UNINSTALL_KEY}" "NoRepair" 1
SectionEnd

Section /o "$(NAME_Desktop)" SectionDesktop
    SetShellVarContext current
    CreateShortcut "$DESKTOP\${TITLE}.lnk" "$INSTDIR\BauCua.exe"
SectionEnd

Section "Uninstall"
    SetShellVarContext current
    !insertmacro REMOVE_FILES
    Delete "$INSTDIR\Uninstall.exe"
    ; Only the folder the installer made, and only once it is empty: a player's own files in it stay.
    RMDir "$INSTDIR"
    Delete "$SMPROGRAMS\${TITLE}.lnk"
    Delete "$DESKTOP\${TITLE}.lnk"
    DeleteRegKey HKCU "${UNINSTALL_KEY}"

    ; The cache holds only what the game makes again at its next start.
    RMDir /r "$LOCALAPPDATA\${SHORT_NAME}\cache"
    ${GetParameters} $0
    ClearErrors
    ${GetOptions} $0 "/FORGET" $1
    ${If} ${Errors}
        MessageBox MB_YESNO|MB_ICONQUESTION "$(ASK_KeepSaves)" /SD IDYES IDYES keep
    ${EndIf}
    RMDir /r "$APPDATA\${SHORT_NAME}"
    RMDir /r "$LOCALAPPDATA\${SHORT_NAME}"
    keep:
    RMDir "$LOCALAPPDATA\${SHORT_NAME}"
SectionEnd

!insertmacro MUI_FUNCTION_DESCRIPTION_BEGIN
    !insertmacro MUI_DESCRIPTION_TEXT ${SectionGame} $(DESC_Game)
    !insertmacro MUI_DESCRIPTION_TEXT ${SectionDesktop} $(DESC_Desktop)
!insertmacro MUI_FUNCTION_DESCRIPTION_END
